using Archipel.Foundation;

namespace Archipel.Ui.Input;

/// <summary>The ring that fills over the pressed field while a long press charges; the renderer draws it while it is visible.</summary>
public sealed class HoldRing
{
    public bool Visible { get; private set; }

    /// <summary>The centre of the pressed field.</summary>
    public WorldPoint Position { get; private set; }

    /// <summary>How far the long press has charged, 0 to 1.</summary>
    public float Progress { get; private set; }

    public void Show(WorldPoint position, float progress)
    {
        Visible = true;
        Position = position;
        Progress = Math.Clamp(progress, 0f, 1f);
    }

    public void Hide() => Visible = false;
}
