using System.Threading;
using Archipel.Persistence;

namespace Archipel.Tests.Persistence;

/// <summary>
/// The disk, with a gate that holds each write of a temporary file, once its content is in, while it is closed, and the
/// file steps in the order they ran; two saves whose steps overlap are noticed.
/// </summary>
internal sealed class GatedSaveFileLayer : ISaveFileLayer
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly DiskSaveFileLayer disk = new();
    private readonly ManualResetEventSlim open = new(initialState: true);
    private readonly List<string> steps = [];
    private SemaphoreSlim reached = new(0);
    private int underWay;

    /// <summary>"write NAME" and "rename NAME" (the target) for each step so far.</summary>
    public IReadOnlyList<string> Steps
    {
        get
        {
            lock (steps)
            {
                return [.. steps];
            }
        }
    }

    /// <summary>True once a write began while another save had not yet renamed its file.</summary>
    public bool Overlapped { get; private set; }

    /// <summary>Holds the writes that come from now on, and forgets the steps so far.</summary>
    public void Close()
    {
        open.Reset();
        reached = new SemaphoreSlim(0);
        lock (steps)
        {
            steps.Clear();
        }
    }

    public void Open() => open.Set();

    /// <summary>Waits until a write has come up against the closed gate.</summary>
    public void WaitForHeldWrite() => Assert.True(reached.Wait(Patience), "No save came to be written.");

    public Stream Write(string path, Action<Stream> content)
    {
        if (Interlocked.Increment(ref underWay) > 1)
        {
            Overlapped = true;
        }

        // The record is serialised as it is written, so the game is read before the gate: what
        // is held is the rest of the write.
        var stream = disk.Write(path, content);
        Record("write " + Path.GetFileName(path));
        reached.Release();
        Assert.True(open.Wait(Patience), "The gate was never opened.");
        return stream;
    }

    public void Flush(Stream stream) => disk.Flush(stream);

    public void Rename(string source, string target)
    {
        disk.Rename(source, target);
        Record("rename " + Path.GetFileName(target));
        Interlocked.Decrement(ref underWay);
    }

    private void Record(string step)
    {
        lock (steps)
        {
            steps.Add(step);
        }
    }
}
