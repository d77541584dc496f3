using Archipel.Platform;

namespace Archipel.Persistence;

/// <summary>
/// The life cycle's own coroutines (staged load, import, deferred saves, the rating prompt),
/// stepped once per frame. A routine yields null to wait a frame or <see cref="Wait"/> to wait
/// some seconds; one that throws is reported and dropped, and the others run on.
/// </summary>
internal sealed class GameRoutines
{
    private readonly List<Routine> routines = [];

    // The routines as a frame steps them, copied again only after one starts or ends.
    private Routine[]? stepped;

    /// <summary>Deferred saves still waiting for their delay.</summary>
    public int PendingDeferredSaves => routines.Count(routine => routine.IsDeferredSave);

    /// <summary>What a routine yields to wait <paramref name="seconds"/> of frame time.</summary>
    public static WaitSeconds Wait(float seconds) => new(seconds);

    public void Start(IEnumerable<object?> body, bool isDeferredSave = false)
    {
        var routine = new Routine(body.GetEnumerator(), isDeferredSave);

        // Like a coroutine, the routine runs at once up to its first wait.
        if (routine.Step(0f))
        {
            routines.Add(routine);
            stepped = null;
        }
    }

    public void Update(float deltaTime)
    {
        foreach (var routine in stepped ??= [.. routines])
        {
            if (!routine.Step(deltaTime))
            {
                routines.Remove(routine);
                stepped = null;
            }
        }
    }

    /// <summary>A wait in seconds of frame time; its owner may shorten it while it runs.</summary>
    public sealed class WaitSeconds(float seconds)
    {
        public float Remaining { get; set; } = seconds;
    }

    private sealed class Routine(IEnumerator<object?> body, bool isDeferredSave)
    {
        private object? waiting;

        public bool IsDeferredSave { get; } = isDeferredSave;

        /// <summary>Advances one frame; false once the routine has ended.</summary>
        public bool Step(float deltaTime)
        {
            if (waiting is WaitSeconds wait)
            {
                wait.Remaining -= deltaTime;
                if (wait.Remaining > 0)
                {
                    return true;
                }
            }

            try
            {
                if (!body.MoveNext())
                {
                    body.Dispose();
                    return false;
                }

                waiting = body.Current;
                return true;
            }
            catch (Exception ex)
            {
                ErrorReports.Report(ex, "Game routine");
                body.Dispose();
                return false;
            }
        }
    }
}
