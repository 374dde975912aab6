using System.Numerics;
using Highball.Content.Meshes;
using Highball.Content.Reporting;
using Highball.Engine.Core;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Engine.UI;

namespace Highball.Content.Tests.Autoplay;

/// <summary>
/// A small level shaped like a decorating run, built only from engine parts, so the player can be checked without
/// the game: a panel of buttons slides up and waits for every button; then a strip of icons slides up and waits
/// for icons dragged out of it and let go over the glass (or for Space); then a press anywhere ends the run.
/// </summary>
internal static class StageFixture
{
    public const int Buttons = 3;

    public static Action<Scene> Build(int stickersNeeded = 2, bool onlySpaceCloses = false) => scene =>
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Transform.LocalPosition = new Vector3(0f, 1f, -4f);
        scene.MainCamera = cameraObject.AddComponent<Camera>();
        var glass = scene.CreateObject("LongGlass06");
        glass.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        glass.AddComponent<MeshFilter>().Mesh = ShapeMeshes.Box(new Vector3(0.6f, 1.4f, 0.6f), Color.White);

        var canvas = UIFactory.CreateRoot(scene).Transform;
        var panel = UIFactory.CreateImage(canvas, "Panel", new Vector2(1080f, 300f), Color.Gray, localPosition: Hidden(300f));
        var strip = UIFactory.CreateImage(canvas, "Strip", new Vector2(1080f, 240f), Color.Gray, localPosition: Hidden(240f));
        strip.GameObject.AddComponent<PointerEventReceiver>();
        var director = scene.CreateObject("Director").AddComponent<StageDirector>();
        director.Panel = panel.RectTransform!;
        director.Strip = strip.RectTransform!;
        director.GlassObject = glass;
        director.StickersNeeded = stickersNeeded;
        director.OnlySpaceCloses = onlySpaceCloses;
        for (int i = 0; i < Buttons; i++)
        {
            int index = i;
            UIFactory.CreateButton(panel.Transform, $"Paint{i}", new Vector2(200f, 200f), Color.Red, () => director.Pressed.Add(index),
                new Vector3(-350f + 350f * i, 0f, 0f));
        }

        for (int i = 0; i < 4; i++)
        {
            var icon = UIFactory.CreateImage(strip.Transform, $"Icon{i}", new Vector2(180f, 180f), Color.Blue, localPosition: new Vector3(-400f + 260f * i, 0f, 0f));
            var receiver = icon.GameObject.AddComponent<PointerEventReceiver>();
            receiver.AddHandler(PointerEventType.Drag, e => director.DragIcon(icon.RectTransform!, e));
        }
    };

    private static Vector3 Hidden(float height) => new(0f, -960f - height / 2f, 0f);

    internal sealed class StageDirector : Script, IRunReportSource
    {
        public RectTransform Panel = null!;
        public RectTransform Strip = null!;
        public GameObject GlassObject = null!;
        public int StickersNeeded;
        public bool OnlySpaceCloses;
        public readonly HashSet<int> Pressed = [];
        public int Stage;
        public int Carried;
        public int Landed;
        public int Missed;
        private float _clock;

        public bool Finished => Stage == 4;

        public IReadOnlyDictionary<string, object>? Director => new Dictionary<string, object> { ["Steps"] = Stage, ["landed"] = Landed };

        public IReadOnlyDictionary<string, object>? Glass => null;

        protected override void Update()
        {
            _clock += DeltaTime;
            switch (Stage)
            {
                case 0 when _clock > 1f:
                    Stage = 1;
                    break;
                case 1:
                    Slide(Panel, true);
                    if (Pressed.Count == Buttons) Stage = 2;
                    break;
                case 2:
                    Slide(Panel, false);
                    Slide(Strip, true);
                    if (Carried > 0 && Input.PointerUp)
                    {
                        Carried--;
                        if (GlassRect().Contains(Input.PointerPosition)) Landed++;
                        else Missed++;
                    }

                    if (Input.KeyDown(Engine.Input.Key.Space) || (!OnlySpaceCloses && Landed >= StickersNeeded)) Stage = 3;
                    break;
                case 3:
                    Slide(Strip, false);
                    if (Input.PointerDown && !Input.PressTakenByUI) Stage = 4;
                    break;
            }
        }

        public void DragIcon(RectTransform icon, PointerEventData e)
        {
            icon.Transform.Position = new Vector3(e.Position, 0f);
            if (!Strip.ContainsScreenPoint(e.Position))
            {
                Carried++;
                Scene.Destroy(icon.GameObject);
            }
        }

        // Slides in or out at a fixed rate, as the game's panels do.
        private void Slide(RectTransform element, bool shown)
        {
            float h = element.Height;
            float target = shown ? -960f + h / 2f : -960f - h / 2f;
            var p = element.Transform.LocalPosition;
            float step = 2000f * DeltaTime;
            p.Y = MathF.Abs(target - p.Y) <= step ? target : p.Y + MathF.Sign(target - p.Y) * step;
            element.Transform.LocalPosition = p;
        }

        private UIRect GlassRect()
        {
            var camera = Scene.MainCamera!;
            var mesh = GlassObject.GetComponent<MeshFilter>()!.Mesh!;
            var a = camera.WorldToScreenPoint(GlassObject.Transform.TransformPoint(mesh.Bounds.Min));
            var b = camera.WorldToScreenPoint(GlassObject.Transform.TransformPoint(mesh.Bounds.Max));
            return UIRect.FromMinMax(Vector2.Min(new(a.X, a.Y), new(b.X, b.Y)), Vector2.Max(new(a.X, a.Y), new(b.X, b.Y)));
        }
    }
}
