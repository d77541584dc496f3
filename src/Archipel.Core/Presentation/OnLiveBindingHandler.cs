namespace Archipel.Presentation;

/// <summary>A listener on one value kind of a live-binding node, called with each new value.</summary>
public delegate void OnLiveBindingHandler<in T>(T value);
