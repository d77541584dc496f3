using System.Diagnostics.CodeAnalysis;
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.World;

namespace Archipel.Shipping;

/// <summary>
/// The registry of ship types, the model of the shipyard dialog, the namer of ships, and the maker
/// of every ship: launched by a shipyard, or the flagship the perk grants. It saves nothing:
/// orders live in their shipyards.
/// </summary>
public sealed class ShipyardManager : Singleton<ShipyardManager>
{
    /// <summary>The flagship's name, the same in every language.</summary>
    public const string FLAGSHIP_NAME = "Blue Pearl";

    private readonly ShipManager ships;
    private readonly IslandManager islands;
    private IReadOnlyList<ShipData> rawShips = [];
    private LocalizedNameGenerator? shipNames;

    /// <summary>A registry of <paramref name="rawShips"/> (display order) that launches into <paramref name="ships"/>.</summary>
    public ShipyardManager(ShipManager ships, IslandManager islands, IEnumerable<ShipData>? rawShips = null)
    {
        ArgumentNullException.ThrowIfNull(ships);
        ArgumentNullException.ThrowIfNull(islands);
        this.ships = ships;
        this.islands = islands;
        RawShips = [.. rawShips ?? []];
        ships.Join(this);
    }

    /// <summary>Raised with the placed order's shipyard, whose field menu should open.</summary>
    public event Action<Shipyard>? FieldMenuRequested;

    /// <summary>Raised when the shipyard dialog should open on <see cref="SelectedShipyard"/>.</summary>
    public event Action<Shipyard>? ShipyardDialogRequested;

    /// <summary>Raised by every order and cancellation, so the game is saved.</summary>
    public event Action? PlayerActionRequested;

    /// <summary>Raised for the order sound; the interface plays it as an interface sound.</summary>
    public event Action<string>? SoundRequested;

    /// <summary>The sound of an order placed.</summary>
    public string BuildSound { get; set; } = "Build";

    /// <summary>Every ship type in display order, each once.</summary>
    public IReadOnlyList<ShipData> RawShips
    {
        get => rawShips;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var twice = value.GroupBy(data => data.Type).FirstOrDefault(group => group.Count() > 1);
            if (twice is not null)
            {
                throw new ArgumentException("Ship type " + twice.Key + " is described twice.", nameof(value));
            }

            rawShips = value;
            ShipMapping = null;
        }
    }

    /// <summary>The types by their enumeration value; built on first use.</summary>
    public Dictionary<EnumShip, ShipData>? ShipMapping { get; private set; }

    /// <summary>The source of ship names (content/names/ships), read on first use unless set.</summary>
    public LocalizedNameGenerator ShipNameGenerator
    {
        get => shipNames ??= LocalizedNameGenerator.Load(Path.Combine(Scene.Platform.ContentFolder, "names", "ships"), "Ships/NumberedName");
        set => shipNames = value;
    }

    /// <summary>The type chosen in the shipyard dialog.</summary>
    public ShipData? SelectedShip { get; set; }

    /// <summary>The shipyard of the open dialog.</summary>
    public Shipyard? SelectedShipyard { get; private set; }

    /// <summary>The selected shipyard offers the selected type, is free for an order and the global storage can pay the type's price.</summary>
    public bool CanBuild =>
        SelectedShipyard is { IsProducing: false } shipyard
        && SelectedShip is { } data
        && shipyard.Offers(data)
        && GlobalResourceManager.CanPay(data.Cost);

    /// <summary>The data of a type; a type without data is an authoring error and throws.</summary>
    public ShipData GetShipData(EnumShip type) =>
        TryGetShipData(type, out var data) ? data : throw new KeyNotFoundException("No ship type " + type + " is described in data/ships.");

    public bool TryGetShipData(EnumShip type, [NotNullWhen(true)] out ShipData? data)
    {
        BuildShipMapping();
        return ShipMapping!.TryGetValue(type, out data);
    }

    public void BuildShipMapping()
    {
        if (ShipMapping is null || ShipMapping.Count != rawShips.Count)
        {
            ShipMapping = rawShips.ToDictionary(data => data.Type);
        }
    }

    /// <summary>Selects the shipyard of the dialog, and a type it offers: the selected one if it can, else its first.</summary>
    public void SelectShipyard(Shipyard shipyard)
    {
        ArgumentNullException.ThrowIfNull(shipyard);
        SelectedShipyard = shipyard;
        if (SelectedShip is null && TryGetShipData(EnumShip.SmallMerchant, out var small))
        {
            SelectedShip = small;
        }

        if ((SelectedShip is null || !shipyard.Offers(SelectedShip)) && shipyard.AvailableShips.Count > 0
            && TryGetShipData(shipyard.AvailableShips[0], out var first))
        {
            SelectedShip = first;
        }
    }

    /// <summary>Selects the shipyard and asks for its dialog.</summary>
    public void OpenShipyardDialog(Shipyard shipyard)
    {
        SelectShipyard(shipyard);
        ShipyardDialogRequested?.Invoke(shipyard);
    }

    /// <summary>
    /// Orders the selected type at the selected shipyard: its price is paid from the global storage
    /// and the shipyard starts collecting materials. Nothing happens (false) unless
    /// <see cref="CanBuild"/>: a shipyard already building keeps its order and the price paid for it.
    /// </summary>
    public bool BuildShip(ShipData shipData)
    {
        ArgumentNullException.ThrowIfNull(shipData);
        if (!ReferenceEquals(shipData, SelectedShip) || !CanBuild)
        {
            return false;
        }

        var shipyard = SelectedShipyard!;
        GlobalResourceManager.Pay(shipData.Cost);
        shipyard.BuildShip(shipData);
        FieldMenuRequested?.Invoke(shipyard);
        PlayerActionRequested?.Invoke();
        PlayBuild();
        return true;
    }

    /// <summary>Cancels the shipyard's order (its price is lost) and asks for a save.</summary>
    public void Cancel(Shipyard shipyard)
    {
        ArgumentNullException.ThrowIfNull(shipyard);
        if (shipyard.IsProducing)
        {
            shipyard.Cancel();
            PlayerActionRequested?.Invoke();
        }
    }

    /// <summary>A new ship of the type lying at <paramref name="island"/>, named <paramref name="name"/> or a generated name.</summary>
    public Ship CreateShip(ShipData shipData, Island island, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(shipData);
        ArgumentNullException.ThrowIfNull(island);
        var ship = new Ship(shipData) { Name = name ?? GenerateShipName() };
        ships.AddShip(ship, island);
        return ship;
    }

    /// <summary>The flagship, at the first island of the list; none without islands or without its type.</summary>
    public Ship? BuildBluePearl()
    {
        if (!TryGetShipData(EnumShip.Flagship, out var data))
        {
            Log.Error("The flagship is owned, but data/ships describes no Flagship.");
            return null;
        }

        if (islands.Islands.Count == 0)
        {
            Log.Warning("There is no island for the flagship to lie at.");
            return null;
        }

        return CreateShip(data, islands.Islands[0], FLAGSHIP_NAME);
    }

    /// <summary>A name from the word lists; a numbered one ("Ship 3") when they give none.</summary>
    public string GenerateShipName() => ShipNameGenerator.GenerateName(ships.TotalCount + 1);

    public void PlayBuild() => SoundRequested?.Invoke(BuildSound);

    /// <summary>
    /// Publishes the shipyard dialog beneath <paramref name="node"/> ("Shipyard"): "Name", "Ships"
    /// (every buildable type), "SelectedShip" and "AvailableMaterial".
    /// </summary>
    public void UpdateLiveBindings(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (SelectedShipyard is not { } shipyard)
        {
            return;
        }

        node.UpdateString(shipyard.GameEntityData?.DisplayName ?? "", "Name");
        node.UpdateList(rawShips.Where(data => data.CanBeBuilt).ToList(), (element, data) =>
        {
            data.UpdateLiveBindings(element);
            element.UpdateBool(true);
            element.UpdateBool(shipyard.Offers(data), "IsAvailable");
            element.UpdateInt(ships.Count(data), "Count");
            element.UpdateBool(ReferenceEquals(data, SelectedShip), "IsSelected");
            element.UpdateEvent(() => SelectedShip = data, "OnClick");
        }, "Ships");

        var selected = node.T("SelectedShip");
        if (SelectedShip is { } chosen)
        {
            chosen.UpdateLiveBindings(selected);
            selected.UpdateBool(CanBuild, "CanBuild");
            selected.UpdateBool(shipyard.Offers(chosen), "IsAvailable");
            selected.UpdateEvent(() => BuildShip(chosen), "OnBuild");
            var island = shipyard.Island;
            var materials = chosen.Cost.Concat(chosen.BuildCost)
                .Select(item => GlobalResourceManager.GetResourceStorage(item.Resource, island))
                .OfType<ResourceStorageItem>()
                .ToList();
            node.UpdateList(materials, "AvailableMaterial");
        }
    }
}
