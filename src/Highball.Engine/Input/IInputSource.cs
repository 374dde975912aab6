namespace Highball.Engine.Input;

/// <summary>Feeds the runtime one <see cref="InputFrame"/> per frame: the window, a script, a replay or the autoplayer.</summary>
public interface IInputSource
{
    InputFrame Sample(int frame, float deltaTime);
}
