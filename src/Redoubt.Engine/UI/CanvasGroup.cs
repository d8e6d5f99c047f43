namespace Redoubt.Engine.UI;

/// <summary>
/// Alpha, interactability and pointer blocking for a whole subtree. Nested groups combine:
/// alphas multiply, and a subtree is interactable or blocking only when every group above it
/// is, up to a group that ignores its parents.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;
    private bool blocksRaycasts = true;

    /// <summary>Opacity of everything under the group, from 0 to 1.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Whether the controls under the group react to the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the elements under the group catch the pointer.</summary>
    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set
        {
            if (blocksRaycasts == value)
                return;
            blocksRaycasts = value;
            HitTestVersion.Changed();
        }
    }

    /// <summary>Ignores the settings of canvas groups above this one.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined state of every group that applies to <paramref name="obj"/>.</summary>
    public static void GetEffective(GameObject obj, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = true;
        blocksRaycasts = true;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            var stop = false;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup g || !g.Enabled || g.IsDestroyed)
                    continue;
                alpha *= g.alpha;
                interactable &= g.Interactable;
                blocksRaycasts &= g.BlocksRaycasts;
                stop |= g.IgnoreParentGroups;
            }

            if (stop)
                return;
        }
    }

    /// <summary>Whether the groups above <paramref name="obj"/> let it be used.</summary>
    public static bool AllowsInteraction(GameObject obj)
    {
        GetEffective(obj, out _, out var interactable, out _);
        return interactable;
    }
}
