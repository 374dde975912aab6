using System.Numerics;
using Highball.Engine.Animation;
using Highball.Engine.Core;
using Highball.Engine.Loop;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Tests.Animation;

/// <summary>A camera rig controller built as a level's author would, driven as the director drives it.</summary>
public sealed class ContentControllerTests
{
    private const float Dt = 1f / 16f;

    /// <summary>The rig template: settles in "MainCameraTargerIdel2"; "Sink" moves it to "MainCameraIdel3".</summary>
    private static GameObject BuildRig(Scene scene)
    {
        var rig = scene.CreateTemplate("MainCameraTarger");
        scene.CreateTemplate("Camera", rig.Transform);
        var settle = new AnimationClip("Settle", 0.5f)
            .Position("Camera", Ease.InOut, (0f, new Vector3(0, 3, -6)), (0.5f, new Vector3(0, 1, -4)));
        var toSink = new AnimationClip("ToSink", 0.25f)
            .Position("Camera", (0f, new Vector3(0, 1, -4)), (0.25f, new Vector3(-1, 1, -3)))
            .Rotation("Camera", (0f, Vector3.Zero), (0.25f, new Vector3(20, 0, 0)));
        var controller = rig.AddComponent<AnimatorController>();
        controller.AddBool("Sink")
            .AddState("MainCameraTargerIdel2", settle)
            .AddState("MainCameraIdel3", toSink)
            .AddTransition("MainCameraTargerIdel2", "MainCameraIdel3", t => t.When("Sink").Blend(Dt));
        controller.Enabled = false;
        return rig;
    }

    /// <summary>Waits for the rig's idle state, sets "Sink", then waits until the sink state has finished.</summary>
    private sealed class MiniDirector : Script
    {
        public AnimatorController? Rig;
        public int Steps;
        public int SinkFrame = -1;
        public int FinishedFrame = -1;

        protected internal override void Update()
        {
            int frame = Runtime.Time.FrameCount;
            switch (Steps)
            {
                case 0:
                    Rig!.Enabled = true; // enabled on every frame of the step, as scripts do
                    if (Rig.CurrentStateName == "MainCameraTargerIdel2" && Rig.NormalizedTime >= 1f)
                    {
                        Rig.SetBool("Sink", true);
                        SinkFrame = frame;
                        Steps++;
                    }

                    break;
                case 1:
                    if (Rig!.CurrentStateName == "MainCameraIdel3" && Rig.NormalizedTime >= 1f)
                    {
                        FinishedFrame = frame;
                        Steps++;
                    }

                    break;
            }
        }
    }

    [Fact]
    public void ClonedRig_PlaysTheStepsTheDirectorWaitsFor()
    {
        using var rt = new GameRuntime();
        var scene = rt.CreateEmptyScene();
        scene.Resources.Register("Rig", BuildRig);
        var template = scene.Resources.Load("Rig")!;
        Assert.Null(scene.GetSystem<AnimationSystem>()); // templates are dormant

        var rig = scene.Instantiate(template);
        var controller = rig.GetComponent<AnimatorController>()!;
        var director = scene.CreateObject("GlobalManager").AddComponent<MiniDirector>();
        director.Rig = controller;

        Assert.True(rt.RunUntil(() => director.Steps == 2, 60, Dt));

        // Frame 1 enables and enters at 0; 0.5 s at 1/16 s reaches 1 at frame 9, seen by the director in frame 10.
        Assert.Equal(10, director.SinkFrame);
        // Blend starts in frame 10 and ends in 11 with 1/16 s played; 0.25 s reaches 1 at frame 14; seen in 15.
        Assert.Equal(15, director.FinishedFrame);
        var camera = rig.Transform.Find("Camera")!;
        Assert.True(MathX.ApproximatelyEqual(new Vector3(-1, 1, -3), camera.LocalPosition), camera.LocalPosition.ToString());
        Assert.Equal([controller], scene.GetSystem<AnimationSystem>()!.Controllers);
    }

    [Fact]
    public void Clone_CopiesStatesAndParameters_AndSharesClips()
    {
        using var rt = new GameRuntime();
        var scene = rt.CreateEmptyScene();
        var template = BuildRig(scene);
        var original = template.GetComponent<AnimatorController>()!;
        original.SetBool("Sink", true);

        var clone = scene.Instantiate(template).GetComponent<AnimatorController>()!;
        clone.SetBool("Sink", false);

        Assert.Equal(original.States.Select(s => s.Name), clone.States.Select(s => s.Name));
        Assert.Same(original.States[1].Clip, clone.States[1].Clip);
        Assert.Equal(original.Transitions, clone.Transitions);
        Assert.False(clone.Enabled);
        Assert.True(original.GetBool("Sink"));
        Assert.Equal("MainCameraTargerIdel2", clone.CurrentStateName);
    }

    [Fact]
    public void CloneOfAPlayingRig_StartsFromEntryAndAnimatesItsOwnCamera()
    {
        using var rt = new GameRuntime();
        var scene = rt.CreateEmptyScene();
        var first = scene.Instantiate(BuildRig(scene));
        var firstController = first.GetComponent<AnimatorController>()!;
        firstController.Enabled = true;
        firstController.SetBool("Sink", true);
        rt.Frames(8, Dt);

        var second = scene.Instantiate(first);
        var secondController = second.GetComponent<AnimatorController>()!;
        secondController.SetBool("Sink", false);
        rt.Frames(2, Dt);

        Assert.Equal("MainCameraIdel3", firstController.CurrentStateName);
        Assert.Equal(("MainCameraTargerIdel2", 0.125f), (secondController.CurrentStateName, secondController.NormalizedTime));
        Assert.NotEqual(first.Transform.Find("Camera")!.LocalPosition, second.Transform.Find("Camera")!.LocalPosition);
    }

    [Fact]
    public void DestroyedController_IsDroppedAfterTheFlush()
    {
        using var rt = new GameRuntime();
        var scene = rt.CreateEmptyScene();
        var rig = scene.Instantiate(BuildRig(scene));
        var controller = rig.GetComponent<AnimatorController>()!;
        controller.Enabled = true;
        rt.Frame(Dt);
        var camera = rig.Transform.Find("Camera")!;
        camera.LocalPosition = new Vector3(5, 5, 5);

        controller.Destroy();
        rt.Frame(Dt);

        Assert.Empty(scene.GetSystem<AnimationSystem>()!.Controllers);
        Assert.Equal(new Vector3(5, 5, 5), camera.LocalPosition); // not applied in its last frame either
    }
}
