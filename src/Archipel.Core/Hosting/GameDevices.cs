using Archipel.Content;
using Archipel.Persistence;
using Archipel.Ui;
using Archipel.Ui.Input;

namespace Archipel.Hosting;

/// <summary>
/// What a host brings to a game scene besides the platform services (log, clocks, preferences,
/// audio device, text measurer, OS services): the device, the save file layer, already loaded
/// content, and where input comes from and goes to. Everything left out takes the headless default.
/// </summary>
public sealed record GameDevices
{
    /// <summary>The headless defaults for every device.</summary>
    public static GameDevices Headless { get; } = new();

    /// <summary>Window, background and settings calls of the device; headless when none.</summary>
    public IGameDevice? Device { get; init; }

    /// <summary>Where the save files are written; the disk when none.</summary>
    public ISaveFileLayer? Files { get; init; }

    /// <summary>The game's definitions; read from the platform's content folder when none.</summary>
    public ContentDatabase? Content { get; init; }

    /// <summary>No definitions at all, for fixtures and benchmarks that define their own; <see cref="Content"/> is then ignored.</summary>
    public bool WithoutContent { get; init; }

    /// <summary>Each frame's pointer, touch and key input; without one every frame is idle.</summary>
    public IInputSource? Input { get; init; }

    /// <summary>
    /// The interface drawn over the shell, which takes the map's taps and the back key; the shell
    /// itself when none. It is made from the shell once the shell exists.
    /// </summary>
    public Func<UIManager, IInputTarget>? Interface { get; init; }
}
