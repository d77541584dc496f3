namespace Archipel.Tests.Architecture.Fixture.Low;

// Types of a lower layer for the assembly reader's own test; the higher layer uses each one way.
internal class Base;

internal interface IMark;

internal sealed class Item;

internal sealed class Counter
{
    public int Value { get; set; }

    public static int Count() => 1;
}

[AttributeUsage(AttributeTargets.Class)]
internal sealed class TagAttribute : Attribute;
