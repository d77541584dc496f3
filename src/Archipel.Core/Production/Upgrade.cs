using Archipel.Content;
using Archipel.Economy;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Production;

/// <summary>
/// Lets the player replace the building by a better one for that one's full price. Nothing of the
/// old building is refunded or carried over: its buffers go with it.
/// </summary>
[ContentComponent]
public sealed class Upgrade : GameComponent
{
    /// <summary>Key of the button text in the "Buildings" table.</summary>
    public string UpgradeText { get; set; } = "";

    /// <summary>The building that replaces this one; none for a building without an upgrade.</summary>
    public GameEntityData? UpgradesTo { get; set; }

    public bool HasUpgrade => UpgradesTo is not null;

    /// <summary>An upgrade exists and its price can be paid: global goods from the global storage, island goods from the active island.</summary>
    public bool CanUpgrade => UpgradesTo is { } target && GlobalResourceManager.CanPay(target.Cost);

    /// <summary>Pays and builds the upgrade on this building's field; the new building, or none when the upgrade was not possible.</summary>
    public GameEntity? ExecuteUpgrade()
    {
        if (!CanUpgrade || Field is not { } field)
        {
            return null;
        }

        var target = UpgradesTo!;
        GlobalResourceManager.Pay(target.Cost);
        return field.Island.Build(field, target);
    }
}
