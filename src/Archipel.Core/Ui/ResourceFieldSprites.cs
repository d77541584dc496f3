using Archipel.Economy;

namespace Archipel.Ui;

/// <summary>The sprites of a resource spot on the map: grown and harvested.</summary>
public readonly record struct ResourceFieldSprites(EnumResource Resource, string Icon, string IconDepleted);
