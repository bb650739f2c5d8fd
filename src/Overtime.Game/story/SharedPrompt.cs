using Overtime.Platform.Core;

namespace Overtime.Game.story;

/// <summary>
/// Hiding a prompt that other zones share: a zone the player leaves hides it only when no other live zone with
/// the same prompt still wants it, so walking from one zone into a neighbour that overlaps it keeps the prompt up.
/// </summary>
public static class SharedPrompt
{
    /// <summary>The exit of <paramref name="zone"/>: the prompt stays (or comes back) only for another zone that wants it.</summary>
    public static void Hide(Component zone, SceneObject prompt) => prompt.SetActive(WantedElsewhere(zone, prompt));

    /// <summary>True when a live zone other than <paramref name="zone"/> shows the same prompt and wants it.</summary>
    public static bool WantedElsewhere(Component zone, SceneObject prompt)
    {
        var roots = zone.Scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (WantedUnder(roots[i], zone, prompt))
            {
                return true;
            }
        }
        return false;
    }

    // Walked with plain loops: an exit may come in a steady frame (any collider leaving counts), which must not allocate.
    private static bool WantedUnder(SceneObject obj, Component zone, SceneObject prompt)
    {
        if (!obj.ActiveInHierarchy)
        {
            return false;
        }
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IPromptZone other && !ReferenceEquals(other, zone) && components[i].IsActiveAndEnabled
                && ReferenceEquals(other.Prompt, prompt) && other.PromptWanted)
            {
                return true;
            }
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (WantedUnder(children[i], zone, prompt))
            {
                return true;
            }
        }
        return false;
    }
}
