namespace Archipel.Economy;

/// <summary>
/// A component whose storage-notice handler only decides, from the resource, whether to wake it.
/// A listener list calls it directly rather than through the handler's delegate, which a notice
/// on a large game would otherwise have to fetch from memory for every listener it reaches.
/// </summary>
internal interface IWokenByResource
{
    /// <summary>Exactly what the component's wake handler does for <paramref name="resource"/>.</summary>
    void WakeFor(EnumResource resource);
}
