using Archipel.Platform;

namespace Archipel.Ui.Widgets;

/// <summary>
/// Transparency and interactivity of an object and everything under it. Nested groups multiply
/// their alphas and must all allow interaction, unless a group ignores the groups above it.
/// </summary>
public sealed class AlphaGroup : Component
{
    private float alpha = 1f;

    /// <summary>Own transparency, clamped to [0, 1]; a NaN is ignored.</summary>
    public float Alpha
    {
        get => alpha;
        set
        {
            if (!float.IsNaN(value))
            {
                alpha = Math.Clamp(value, 0f, 1f);
            }
        }
    }

    public bool Interactable { get; set; } = true;

    /// <summary>Whether the widgets under it can be hit by the pointer at all.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>The product of every group's alpha from <paramref name="obj"/> up to the root.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        var result = 1f;
        for (var o = obj; o is not null; o = o.Parent)
        {
            var group = o.GetComponent<AlphaGroup>();
            if (group is null)
            {
                continue;
            }

            result *= group.Alpha;
            if (group.IgnoreParentGroups)
            {
                break;
            }
        }

        return result;
    }

    /// <summary>False when a group on <paramref name="obj"/> or above it forbids interaction.</summary>
    public static bool AllowsInteraction(SceneObject obj) => AllGroups(obj, g => g.Interactable);

    /// <summary>False when a group on <paramref name="obj"/> or above it lets the pointer through.</summary>
    public static bool AllowsRaycasts(SceneObject obj) => AllGroups(obj, g => g.BlocksRaycasts);

    private static bool AllGroups(SceneObject obj, Func<AlphaGroup, bool> test)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var group = o.GetComponent<AlphaGroup>();
            if (group is null)
            {
                continue;
            }

            if (!test(group))
            {
                return false;
            }

            if (group.IgnoreParentGroups)
            {
                break;
            }
        }

        return true;
    }
}
