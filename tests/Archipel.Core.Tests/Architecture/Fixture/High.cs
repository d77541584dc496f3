using Archipel.Tests.Architecture.Fixture.Low;

namespace Archipel.Tests.Architecture.Fixture.High;

// Each type uses the lower layer in one way the assembly reader must see.
internal sealed class Derived : Base;

internal sealed class Marked : IMark;

internal sealed class Holder
{
    public List<Item> Items { get; } = [];
}

internal static class Caller
{
    public static int Call() => Counter.Count();
}

internal static class Reader
{
    public static int Read(object value) => value is Counter counter ? counter.Value : 0;
}

[Tag]
internal sealed class Tagged;
