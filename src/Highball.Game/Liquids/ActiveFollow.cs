using Highball.Engine.SceneGraph;

namespace Highball.Game.Liquids;

/// <summary>Every frame, <see cref="follow"/> takes the world pose and the on/off state of <see cref="followed"/>.</summary>
public class ActiveFollow : Script
{
    public GameObject? followed;
    public GameObject? follow;

    protected override void Update()
    {
        var leader = followed!.Transform;
        follow!.Transform.SetPositionAndRotation(leader.Position, leader.Rotation);
        follow.SetActive(followed.ActiveInHierarchy);
    }
}
