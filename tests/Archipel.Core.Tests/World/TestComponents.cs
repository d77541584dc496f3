using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Content;
using Archipel.Persistence;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Tests.World;

/// <summary>
/// A component that notes what happens to it in a journal shared by the template and its clones,
/// and saves one number of its own.
/// </summary>
[ContentComponent]
internal class ProbeComponent : GameComponent
{
    [ContentIgnore]
    public List<string> Journal { get; set; } = [];

    public int Value { get; set; }

    public override void ReadyInGrid(GridField field)
    {
        base.ReadyInGrid(field);
        Journal.Add(Name + ".ReadyInGrid");
    }

    public override void RemoveFromGrid(GridField? field)
    {
        base.RemoveFromGrid(field);
        Journal.Add(Name + ".RemoveFromGrid");
    }

    public override void AfterConstruction() => Journal.Add(Name + ".AfterConstruction");

    public override void WriteAsJson(Utf8JsonWriter writer) => writer.WriteNumber("Value", Value);

    public override void LoadFromJson(JsonObject json)
    {
        Value = json.AsValue<int>("Value");
        Journal.Add(Name + ".Load");
    }

    protected virtual string Name => GetType().Name;
}

/// <summary>Loads before the others, as building storage does.</summary>
[ContentComponent]
internal sealed class StorageProbe : ProbeComponent
{
    public override int LoadOrder => -1;
}

/// <summary>A second class, for registry lookups by exact class.</summary>
[ContentComponent]
internal sealed class OtherProbe : ProbeComponent
{
}

/// <summary>A timed component whose answer the test sets, noting the tick of every execution.</summary>
[ContentComponent]
internal sealed class TickingComponent : GameTimeComponent
{
    [ContentIgnore]
    public List<int> Executions { get; set; } = [];

    public bool Answer { get; set; } = true;

    public int WakeUpSubscriptions { get; private set; }

    public int WakeUpUnsubscriptions { get; private set; }

    public int OfflineFinishedCalls { get; private set; }

    /// <summary>A log that copies of one definition share, to see the order in which they execute.</summary>
    [ContentIgnore]
    public List<(int Tick, bool Answer)>? SharedLog { get; set; }

    public override bool OnExecute()
    {
        Executions.Add(GameTimeManager.CurrentTick);
        SharedLog?.Add((GameTimeManager.CurrentTick, Answer));
        return Answer;
    }

    public override void SubscribeToWakeUpEvents()
    {
        base.SubscribeToWakeUpEvents();
        WakeUpSubscriptions++;
    }

    public override void UnsubscribeFromWakeUpEvents()
    {
        base.UnsubscribeFromWakeUpEvents();
        WakeUpUnsubscriptions++;
    }

    public override void OnOfflineFinished() => OfflineFinishedCalls++;

    protected override void OnCloned(Archipel.Platform.Component original, Archipel.Platform.InstantiateMap map)
    {
        base.OnCloned(original, map);
        Executions = [];
    }
}
