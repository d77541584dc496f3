using Archipel.Ui.Input;

namespace Archipel.Tests.Ui.Input;

/// <summary>Hands out the given frames in order, then idle ones.</summary>
public sealed class QueuedFrames(params InputFrame[] frames) : IInputSource
{
    private readonly Queue<InputFrame> queue = new(frames);

    public InputFrame ReadFrame() => queue.TryDequeue(out var frame) ? frame : InputFrame.Idle;
}
