using Archipel.Archipelago;
using Archipel.Hosting;
using Archipel.Military;
using Archipel.Population;
using Archipel.Presentation;
using Archipel.Production;
using Archipel.Tests.Economy;
using Archipel.Time;
using Archipel.Ui;
using Archipel.Ui.Map;

namespace Archipel.Tests.Ui;

/// <summary>A started scene with the tree, the fleet, construction and the shell over a 6 x 6 island of grass.</summary>
public abstract class UiTest : EconomyTest
{
    protected UiTest(ScenePart more = ScenePart.None)
        : base(ScenePart.Bindings | ScenePart.Sprites | ScenePart.Sound | ScenePart.Ascension | ScenePart.Map | ScenePart.Population | ScenePart.Garrison | ScenePart.Fleet | ScenePart.Construction | ScenePart.Shell | more)
    {
        Bindings = LiveBindingManager.Require;
        Construction = ConstructionManager.Require;
        Ui = UIManager.Require;
        Scene.Start();

        // A running game, as after the load and the replay.
        GameTimeManager.IsOffline = false;
    }

    protected LiveBindingManager Bindings { get; }

    protected ConstructionManager Construction { get; }

    protected UIManager Ui { get; }

    protected LiveBindingEventTreeNode Node(params string[] path) => LiveBindingManager.T(path);
}
