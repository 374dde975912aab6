namespace Highball.Engine.Physics;

/// <summary>Implemented by behaviours that want to hear when another object starts touching theirs (after the physics step that found it).</summary>
public interface IContactBeginHandler
{
    void OnContactBegin(Contact contact);
}
