using Archipel.Hosting;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.Presentation.Bindings;

namespace Archipel.Tests.Presentation.Bindings;

/// <summary>A scene with a live-binding tree and helpers to build bound widgets and run frames.</summary>
public abstract class BindingTest : SceneTest
{
    protected BindingTest(ScenePart more = ScenePart.None)
        : base(ScenePart.Bindings | more) => Manager = LiveBindingManager.Require;

    protected LiveBindingManager Manager { get; }

    protected LiveBindingEventTreeNode Root => Manager.Root;

    /// <summary>One frame over every live object: pending starts (and so registrations) run.</summary>
    protected void Frame() => SceneObjectRegistry.Of(Scene).Update(0.016f);

    /// <summary>A new object carrying a widget of type <typeparamref name="TWidget"/> and a binding.</summary>
    protected static (TBinding Binding, TWidget Widget) Bound<TBinding, TWidget>(string identifier, SceneObject? parent = null, Action<TBinding>? configure = null)
        where TBinding : LiveBindingBase, new()
        where TWidget : Component, new()
    {
        var obj = new SceneObject(identifier.Length == 0 ? "Bound" : identifier, parent);
        var widget = obj.AddComponent<TWidget>();
        var binding = new TBinding { Identifier = identifier };
        configure?.Invoke(binding);
        obj.AddComponent(binding);
        return (binding, widget);
    }
}
