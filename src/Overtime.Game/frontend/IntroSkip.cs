using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Options;

namespace Overtime.Game.frontend;

/// <summary>
/// On a second play (the intro seen before, the short start on) Space goes on from the intro text at once,
/// without the first two seconds' wait; on a first play the intro keeps its own rule.
/// </summary>
public class IntroSkip : Component, IFrameHandler
{
    public StartText_PressSPACEtoC Intro = null!;

    private bool _done;

    public void OnFrame()
    {
        var o = Engine.Options;
        if (_done || Intro.CanSkip || !o.IsOn(Option.ShortStart) || !o.IsOn(Option.IntroSeen) || !Input.IsPressed(Key.Space))
        {
            return;
        }
        _done = true;
        Intro.StartTheGame();
    }
}
