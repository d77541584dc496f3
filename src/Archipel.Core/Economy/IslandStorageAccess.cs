using Archipel.Content;
using Archipel.Time;

namespace Archipel.Economy;

/// <summary>Marks a building that gives the transporters in its range access to the island storage.</summary>
[ContentComponent]
public sealed class IslandStorageAccess : GameComponent
{
}
