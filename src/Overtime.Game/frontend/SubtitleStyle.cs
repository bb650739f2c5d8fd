using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Options;
using Overtime.Platform.Ui;

namespace Overtime.Game.frontend;

/// <summary>
/// The player's subtitle options on a subtitle panel: the size of the lines and names, the opacity of the
/// background box, and the speakers' names in their colours or all in the text's own colour. The scene's own
/// sizes and colours are the medium size and the coloured names.
/// </summary>
public class SubtitleStyle : Component, IFrameHandler
{
    /// <summary>The lines and the speakers' names.</summary>
    public List<Label> Lines = [];

    public List<Label> Names = [];

    /// <summary>The background box.</summary>
    public Panel? Background;

    /// <summary>The names' colour when speaker colours are off.</summary>
    public Vector4 PlainNameColor = new(0.93f, 0.93f, 0.95f, 1f);

    private float[] _lineSizes = [];
    private float[] _nameSizes = [];
    private Vector4[] _nameColors = [];
    private int _applied = -1;

    protected override void OnCreate()
    {
        _lineSizes = new float[Lines.Count];
        for (int i = 0; i < Lines.Count; i++)
        {
            _lineSizes[i] = Lines[i].FontSize;
        }
        _nameSizes = new float[Names.Count];
        _nameColors = new Vector4[Names.Count];
        for (int i = 0; i < Names.Count; i++)
        {
            _nameSizes[i] = Names[i].FontSize;
            _nameColors[i] = Names[i].Color;
        }
        Apply();
    }

    public void OnFrame()
    {
        if (_applied != Engine.Options.Version)
        {
            Apply();
        }
    }

    private void Apply()
    {
        var o = Engine.Options;
        _applied = o.Version;
        float size = OptionTable.SubtitleScales[o.Index(Option.SubtitleSize)];
        bool colours = o.IsOn(Option.SpeakerColours);
        for (int i = 0; i < Lines.Count; i++)
        {
            Lines[i].FontSize = MathF.Round(_lineSizes[i] * size);
        }
        for (int i = 0; i < Names.Count; i++)
        {
            Names[i].FontSize = MathF.Round(_nameSizes[i] * size);
            Names[i].Color = colours ? _nameColors[i] : PlainNameColor;
        }
        if (Background.IsPresent())
        {
            var c = Background!.Color;
            Background.Color = new Vector4(c.X, c.Y, c.Z, o[Option.SubtitleBackground] / 100f);
        }
    }
}
