using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Threading;
using Archipel.Platform;

namespace Archipel.Desktop.Services;

/// <summary>
/// Compiles the game's code on a background thread while the window starts and the save is parsed.
/// Code runs compiled from its first call, and the first island read and the first replayed events
/// each called several hundred methods for the first time: 25 to 35 ms of compiling inside one
/// loading-screen frame, more on a busy machine. Compiling them here costs the frames nothing and
/// the process a few megabytes of code. Generic code is left to its first call, which alone knows
/// its type arguments.
/// </summary>
public sealed class CodeWarmup : IDisposable
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private readonly Assembly[] assemblies;
    private volatile bool stopped;
    private Thread? thread;

    /// <summary>A warm-up of the given assemblies' code, not yet started.</summary>
    public CodeWarmup(params Assembly[] assemblies)
    {
        this.assemblies = assemblies;
    }

    /// <summary>The methods compiled so far.</summary>
    public int Prepared { get; private set; }

    /// <summary>Starts compiling on a background thread below the frame's priority.</summary>
    public void Start()
    {
        if (thread is not null)
        {
            return;
        }

        thread = new Thread(Run) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Code warm-up" };
        thread.Start();
    }

    /// <summary>Stops at the next type, and waits for it.</summary>
    public void Dispose()
    {
        stopped = true;
        thread?.Join();
        thread = null;
    }

    private void Run()
    {
        var watch = Stopwatch.StartNew();
        try
        {
            foreach (var assembly in assemblies)
            {
                foreach (var type in assembly.GetTypes())
                {
                    if (stopped)
                    {
                        return;
                    }

                    if (!type.ContainsGenericParameters)
                    {
                        PrepareType(type);
                    }
                }
            }
        }
        catch (ReflectionTypeLoadException ex)
        {
            // Only a head start: whatever could not be prepared is compiled at its first call.
            Log.Warning("The code warm-up stopped early: " + ex.Message);
            return;
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Code warm-up compiled {Prepared} methods in {watch.Elapsed.TotalMilliseconds:F0} ms."));
    }

    private void PrepareType(Type type)
    {
        foreach (var method in type.GetMethods(Declared))
        {
            if (!method.IsAbstract && !method.ContainsGenericParameters && method.GetMethodBody() is not null)
            {
                Prepare(method);
            }
        }

        foreach (var constructor in type.GetConstructors(Declared & ~BindingFlags.Static))
        {
            Prepare(constructor);
        }
    }

    private void Prepare(MethodBase method)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            Prepared++;
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException or InvalidProgramException)
        {
            // A method that cannot be compiled ahead (an interop stub, say) is compiled when called.
        }
    }
}
