namespace Archipel.Ui.MapEntities;

/// <summary>What the map asks of an enemy camp's component to draw it; a camp without one counts as ordinary unless it guards the boss sector.</summary>
public interface ICampLook
{
    /// <summary>The camp holds a boss and is drawn bigger and darker.</summary>
    bool HasBoss { get; }
}
