namespace Archipel.Time;

/// <summary>
/// What an event that always runs one object's execution can call directly: the clock then calls
/// <see cref="Execute"/> on the object it already holds, instead of going through the event's
/// delegate, a separate object that a large game rarely finds in the cache.
/// </summary>
internal interface IClockTarget
{
    /// <summary>Exactly what the event's callback does.</summary>
    void Execute();
}
