using System.Text.Json.Nodes;
using Archipel.Content;
using Archipel.Economy;
using Archipel.Platform;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Production;

/// <summary>
/// Turns goods into other goods inside one building: each conversion pays <see cref="Consumes"/>
/// from the input buffer and adds <see cref="Produces"/> to the output buffer. A conversion starts
/// only when all of its products fit, so nothing is ever lost to a full buffer. Without inputs or
/// room the factory sleeps until either buffer changes.
/// </summary>
/// <remarks>
/// Lines of 0 or less are free: they are neither paid nor produced. Save record: the timed
/// component's, nothing more.
/// </remarks>
[ContentComponent]
public sealed class Factory : GameTimeComponent
{
    private InternalStorage? subscribedStorage;
    private Action? wakeUpHandler;
    private bool isExecuting;
    private bool reportedMissingBuffer;
    private InternalStorage? storage;
    private bool storageFound;

    /// <summary>Conversions attempted per execution.</summary>
    public int ConversionsPerProduction { get; set; } = 1;

    /// <summary>Paid from the input buffer per conversion.</summary>
    public IReadOnlyList<ResourceItem> Consumes { get; set; } = [];

    /// <summary>Added to the output buffer per conversion.</summary>
    public IReadOnlyList<ResourceItem> Produces { get; set; } = [];

    /// <summary>The building's buffers; none when the definition gave it none.</summary>
    public InternalStorage? Storage
    {
        get
        {
            if (!IsAttached)
            {
                return null;
            }

            // An entity's components are fixed once it exists, so the buffers are looked up once.
            if (!storageFound)
            {
                storage = SceneObject.GetComponent<InternalStorage>();
                storageFound = true;
            }

            return storage;
        }
    }

    /// <summary>The output buffer cannot take one whole conversion's products.</summary>
    public bool IsFull => Storage is not { } storage || !Fits(storage.OutputResources, Produces, taking: false);

    /// <summary>The input buffer can pay one whole conversion.</summary>
    public bool CanPay => Storage is { } storage && Fits(storage.InputResources, Consumes, taking: true);

    public override bool OnExecute()
    {
        Indicate(EnumIndicator.ResourcesMissing, false);
        Indicate(EnumIndicator.StorageFull, false);
        if (Storage is not { } storage)
        {
            ReportMissingBuffer();
            return false;
        }

        var converted = false;
        isExecuting = true;
        try
        {
            for (var i = 0; i < ConversionsPerProduction; i++)
            {
                if (IsFull)
                {
                    // Nothing changes until a carrier takes goods away, so the other repetitions would end alike.
                    Indicate(EnumIndicator.StorageFull, true);
                    break;
                }

                if (!CanPay)
                {
                    Indicate(EnumIndicator.ResourcesMissing, true);
                    break;
                }

                Apply(storage.InputResources, Consumes, taking: true);
                Apply(storage.OutputResources, Produces, taking: false);
                converted = true;
            }
        }
        finally
        {
            isExecuting = false;
        }

        return converted;
    }

    /// <summary>Wakes a sleeping factory and lets its indicators follow the buffers.</summary>
    public override void WakeUp()
    {
        // The factory's own payments change its buffers; the execution in progress decides for itself.
        if (isExecuting)
        {
            return;
        }

        base.WakeUp();
        Indicate(EnumIndicator.ResourcesMissing, !CanPay);
        Indicate(EnumIndicator.StorageFull, IsFull);
    }

    public override void ReadyInGrid(GridField field)
    {
        base.ReadyInGrid(field);
        TakeOverStorageIndicator();
        ReportLinesWithoutBuffer();
    }

    public override void SubscribeToWakeUpEvents()
    {
        base.SubscribeToWakeUpEvents();
        if (subscribedStorage is not null || Storage is not { } storage)
        {
            return;
        }

        wakeUpHandler ??= WakeUp;
        storage.OnStorageChanged += wakeUpHandler;
        subscribedStorage = storage;
    }

    public override void UnsubscribeFromWakeUpEvents()
    {
        base.UnsubscribeFromWakeUpEvents();
        if (subscribedStorage is not null && wakeUpHandler is not null)
        {
            subscribedStorage.OnStorageChanged -= wakeUpHandler;
        }

        subscribedStorage = null;
    }

    public override void LoadFromJson(JsonObject json)
    {
        base.LoadFromJson(json);
        TakeOverStorageIndicator();
        Indicate(EnumIndicator.StorageFull, IsFull);
        Indicate(EnumIndicator.ResourcesMissing, !IsWaitingForExecution && !CanPay);
    }

    public override void Validate(ContentValidation validation)
    {
        ArgumentNullException.ThrowIfNull(validation);
        base.Validate(validation);
        if (ConversionsPerProduction < 1)
        {
            validation.Error(nameof(ConversionsPerProduction), "must be at least 1");
        }

        if (Produces.Count == 0)
        {
            validation.Error(nameof(Produces), "must name at least one product");
        }

        ValidateLines(validation, nameof(Consumes), Consumes, "is not kept in island storage, so no carrier can bring it as an input");
        ValidateLines(validation, nameof(Produces), Produces, "is not kept in island storage, so it could never leave the building's buffer");
    }

    protected override void OnCloned(Component original, InstantiateMap map)
    {
        base.OnCloned(original, map);
        subscribedStorage = null;
        wakeUpHandler = null;
        isExecuting = false;
        reportedMissingBuffer = false;
        storage = null;
        storageFound = false;
    }

    // Lines of one resource count together, the way they are applied one after the other.
    private static bool Fits(ResourceStorage storage, IReadOnlyList<ResourceItem> lines, bool taking)
    {
        for (var i = 0; i < lines.Count; i++)
        {
            var (resource, amount) = lines[i];
            if (amount <= 0)
            {
                continue;
            }

            if (storage.GetResourceStorage(resource) is not { } item)
            {
                return false;
            }

            long total = 0;
            for (var j = 0; j <= i; j++)
            {
                if (lines[j].Resource == resource && lines[j].Amount > 0)
                {
                    total += lines[j].Amount;
                }
            }

            var after = taking ? item.Balance - total : item.Balance + total;
            if (after < 0 || after > item.Cap)
            {
                return false;
            }
        }

        return true;
    }

    private static void Apply(ResourceStorage storage, IReadOnlyList<ResourceItem> lines, bool taking)
    {
        for (var i = 0; i < lines.Count; i++)
        {
            var (resource, amount) = lines[i];
            if (amount > 0)
            {
                storage.Transact(resource, taking ? -amount : amount);
            }
        }
    }

    private static void ValidateLines(ContentValidation validation, string property, IReadOnlyList<ResourceItem> lines, string notOnIsland)
    {
        for (var i = 0; i < lines.Count; i++)
        {
            var (resource, amount) = lines[i];
            var at = property + "[" + i + "]";
            if (resource == EnumResource.None)
            {
                validation.Error(at + ".Resource", "must name a resource");
            }
            else if (ResourceMethods.IsGlobal(resource) || ResourceMethods.IsUnitProxy(resource))
            {
                validation.Error(at + ".Resource", ResourceMethods.Name(resource) + " " + notOnIsland);
            }

            if (amount < 1)
            {
                validation.Error(at + ".Amount", "must be at least 1");
            }
        }
    }

    // The factory's own rule (room for a whole conversion) replaces the generic "some output is full".
    private void TakeOverStorageIndicator()
    {
        if (Storage is { } storage)
        {
            storage.DisableIndicator = true;
        }
    }

    // Such a factory would sleep for ever with a full or empty buffer; say why once per placement.
    private void ReportLinesWithoutBuffer()
    {
        if (Storage is not { } storage)
        {
            ReportMissingBuffer();
            return;
        }

        foreach (var (resource, amount) in Consumes)
        {
            if (amount > 0 && !storage.InputResources.HasResource(resource))
            {
                Log.Error("Factory of " + GameEntityData?.Identifier + " consumes " + ResourceMethods.Name(resource) + ", which its input buffer does not hold!");
            }
        }

        foreach (var (resource, amount) in Produces)
        {
            if (amount > 0 && !storage.OutputResources.HasResource(resource))
            {
                Log.Error("Factory of " + GameEntityData?.Identifier + " produces " + ResourceMethods.Name(resource) + ", which its output buffer does not hold!");
            }
        }
    }

    private void ReportMissingBuffer()
    {
        if (!reportedMissingBuffer)
        {
            reportedMissingBuffer = true;
            Log.Error("Factory of " + (GameEntityData?.Identifier ?? SceneObject.Name) + " has no building storage!");
        }
    }

    private void Indicate(EnumIndicator kind, bool on) => IndicatorHandler?.Indicate(kind, on);
}
