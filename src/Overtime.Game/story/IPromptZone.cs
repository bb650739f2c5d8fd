using Overtime.Platform.Core;

namespace Overtime.Game.story;

/// <summary>A zone that shows an interaction prompt while the player can act there. Several zones may share one prompt.</summary>
public interface IPromptZone
{
    /// <summary>The prompt the zone shows.</summary>
    SceneObject? Prompt { get; }

    /// <summary>True while the player stands in the zone and E would do something there.</summary>
    bool PromptWanted { get; }
}
