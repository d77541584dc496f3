namespace Archipel.Ui.Input;

/// <summary>Where the input manager takes each frame's input from: the real devices or a script.</summary>
public interface IInputSource
{
    /// <summary>The input of the frame about to be processed; called once per frame.</summary>
    InputFrame ReadFrame();
}
