namespace Overtime.Platform.Audio;

/// <summary>What a floor is made of, for the steps heard on it.</summary>
public enum FloorSurface
{
    None,
    Lino,
    Tile,
    Concrete,
    Metal,
}
