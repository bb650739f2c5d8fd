using Overtime.Platform.Core;

namespace Overtime.Platform.Ui;

/// <summary>One opacity for an object and everything under it; it can also switch the group's pointer use off.</summary>
public sealed class FadeGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Controls under the group can be operated.</summary>
    public bool Interactable = true;

    /// <summary>Elements under the group take the pointer (otherwise hits pass through to what lies below).</summary>
    public bool BlocksRaycasts = true;

    /// <summary>0..1, multiplied into every element under the group (and into nested groups).</summary>
    [SceneField]
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
