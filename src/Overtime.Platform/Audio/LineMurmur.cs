using Overtime.Platform.Core;
using Overtime.Platform.Ui;

namespace Overtime.Platform.Audio;

/// <summary>
/// A voice without words under a speaker's subtitle: while its panel is shown, the panel's sound source loops a
/// murmur in the voice of whoever the name label names. Each name gets its own murmur (rhythm) and pitch, the
/// same every run; the murmur plays from the figure of that name when the scene has one, and stops with the
/// panel. The subtitle itself is left as it is.
/// </summary>
public sealed class LineMurmur : Component, IFrameHandler
{
    /// <summary>The murmurs to choose from, each with its own rhythm.</summary>
    public static readonly string[] Murmurs = ["murmur_a", "murmur_b", "murmur_c", "murmur_d"];

    /// <summary>The label naming the speaker.</summary>
    public Label? NameLabel;

    /// <summary>The source the murmur plays on (the panel's own).</summary>
    public SoundSource? Voice;

    /// <summary>Where the speaker's figure is looked for by name; unset, the whole scene.</summary>
    public SceneObject? Figures;

    private string? _speaker;

    /// <summary>The murmur clip and pitch of a speaker's name.</summary>
    public static (string Clip, float Pitch) VoiceOf(string name)
    {
        // FNV-1a, so a name has the same voice on every run and machine.
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash = (hash ^ c) * 16777619;
        }
        string clip = Murmurs[hash % (uint)Murmurs.Length];
        float pitch = 0.85f + ((hash >> 8) % 1000 / 1000f * 0.35f);
        return (clip, pitch);
    }

    void IFrameHandler.OnFrame()
    {
        // Another speaker in the same panel gets their own voice.
        if (NameLabel is not null && !ReferenceEquals(NameLabel.Text, _speaker))
        {
            Speak();
        }
    }

    protected override void OnEnabled()
    {
        Voice ??= GetComponent<SoundSource>();
        Speak();
    }

    private void Speak()
    {
        if (!Voice.IsPresent())
        {
            return;
        }
        string name = NameLabel?.Text ?? Owner.Name;
        _speaker = NameLabel?.Text;
        var (clip, pitch) = VoiceOf(name);
        Voice!.Clip = clip;
        Voice.Pitch = pitch;
        Voice.Loop = true;
        Voice.Group ??= SoundGroup.Voices;
        var figure = FindFigure(Figures, name) ?? FindInScene(name);
        Voice.At = figure;
        Voice.Positional = figure is not null;
        Voice.Play();
    }

    private SceneObject? FindInScene(string name)
    {
        if (Figures is not null)
        {
            return null;
        }
        var roots = Scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindFigure(roots[i], name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static SceneObject? FindFigure(SceneObject? under, string name)
    {
        if (under is null || under.IsDestroyed)
        {
            return null;
        }
        if (string.Equals(under.Name, name, StringComparison.Ordinal) && under.GetComponent<Canvas>() is null && under.GetComponent<Label>() is null)
        {
            return under;
        }
        var children = under.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindFigure(children[i], name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }
}
