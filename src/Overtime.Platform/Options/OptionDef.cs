namespace Overtime.Platform.Options;

/// <summary>One option: its key in the settings file, how it is stored, its default and what it may hold.</summary>
public sealed record OptionDef(
    Option Id,
    string Key,
    OptionKind Kind,
    float Default,
    OptionPage Page,
    string Label,
    float Min = 0f,
    float Max = 1f,
    float Step = 1f,
    string Unit = "",
    string[]? Choices = null)
{
    /// <summary>The names a choice may hold, in order (its value is the index).</summary>
    public IReadOnlyList<string> Names => Choices ?? [];

    /// <summary>The value brought within what the option may hold.</summary>
    public float Fit(float value)
    {
        if (!float.IsFinite(value))
        {
            return Default;
        }
        return Kind switch
        {
            OptionKind.Switch => value != 0f ? 1f : 0f,
            OptionKind.Choice => Math.Clamp(MathF.Round(value), 0f, Math.Max(0, Names.Count - 1)),
            OptionKind.Number => Math.Clamp(Step > 0f ? Min + (MathF.Round((value - Min) / Step) * Step) : value, Min, Max),
            _ => MathF.Round(value),
        };
    }

    /// <summary>True when a stored number may be used as it stands.</summary>
    public bool Holds(float value) =>
        float.IsFinite(value) && (Kind is not (OptionKind.Number or OptionKind.Whole) || (value >= Min && value <= Max));
}
