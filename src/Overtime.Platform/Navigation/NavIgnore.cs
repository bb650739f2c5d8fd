using Overtime.Platform.Core;

namespace Overtime.Platform.Navigation;

/// <summary>
/// Leaves the colliders of this object and its children out of the navigation bake: doors that swing open later,
/// props that are carried away. Agents then walk through where these stand.
/// </summary>
public sealed class NavIgnore : Component
{
}
