/*
 * Gives the scene-data tests something to fill: components and plain classes whose members cover
 * numbers, enums, vectors, references, lists, a dictionary and nested objects. DataFixtures builds
 * its TypeRegistry from DataProbe, and the JSON fixtures refer to these types and members by name,
 * so a rename here breaks fixtures and expected messages such as the one about DataDoor.pivot.
 * Only DataGuarded and DataFaulty have behaviour that matters, since they throw.
 */
using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Rendering;

namespace Overtime.Tests.Data;

// Components and data classes that exercise every kind of field the scene data can fill.

public enum DataMood
{
    Calm,
    Scared,
}

/// <summary>
/// The values are single bits, so they combine: Red and Blue together are 3.
/// </summary>
[Flags]
public enum DataBits
{
    None = 0,
    Red = 1,
    Blue = 2,
}

public interface IDataSound
{
}

public sealed class DataBeeper : Component, IDataSound
{
    public float pitch = 1f;
}

public sealed class DataAction
{
    public Component? target;
    public string operation = "";
    public string argument = "";
}

public sealed class DataKey
{
    public float time;
    public Vector3 value;
}

public sealed class DataEvent
{
    public float Time { get; set; }

    public string Operation { get; set; } = "";
}

public sealed class DataClip
{
    public string name = "";
    public float length;
    public List<DataKey> keys = [];

    public List<DataEvent> Events { get; set; } = [];
}

/// <summary>
/// Being abstract, it cannot be created itself, so a field of this type has to receive a derived
/// type such as DataLinearCurve.
/// </summary>
public abstract class DataCurve
{
}

public sealed class DataLinearCurve : DataCurve
{
    public float slope;
}

/// <summary>
/// As a struct it is copied on assignment, so filling a copy changes nothing in its owner until the
/// copy is stored back.
/// </summary>
public struct DataPoint
{
    public float x;
    public float y;
    public SceneObject? where;
}

public sealed class DataProbe : Component
{
    public bool flag;
    public int count;
    public float speed;
    public double precise;
    public string text = "";
    public long big;
    public byte small;
    /// <summary>
    /// Starts at 5 and not null, so a test can tell an untouched field from one set to null.
    /// </summary>
    public int? maybe = 5;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 colour;
    public Quaternion turn;
    public Key key;
    public Axis axis;
    public DataMood mood;
    public DataBits flags;
    public int mask;
    public SceneObject? target;
    public Transform? targetTransform;
    public Camera? cam;
    public Component? anyComponent;
    public IDataSound? sound;
    public List<SceneObject?> objects = [];
    public DataProbe[] probes = [];
    public List<string> names = [];
    public float[] values = [];
    public List<DataAction> actions = [];
    public DataClip? clip;
    public Dictionary<string, float> parameters = [];
    public DataCurve? curve;
    public DataPoint point;

    /// <summary>
    /// Private, so the attribute is what marks it for scene data; Hidden lets tests read the
    /// result.
    /// </summary>
    [SceneField]
    private float hidden;

    public float Hidden => hidden;

    [SceneField]
    public int Counted { get; set; }

    /// <summary>Not marked: components take public fields, not public properties.</summary>
    public int NotBindable { get; set; }

    public float Guarded
    {
        get => hidden;
        set => hidden = value;
    }
}

public sealed class DataGuarded : Component
{
    private float _value;

    /// <summary>
    /// Zero is accepted; a negative number throws, and so does NaN, because it fails the
    /// comparison.
    /// </summary>
    [SceneField]
    public float Positive
    {
        get => _value;
        set => _value = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "must not be negative");
    }
}

public sealed class DataBody : Component
{
    public Transform? holder;
    public Camera? camera;
}

public sealed class DataDoor : Component
{
    public SceneObject? pivot;
    public float smooth;
    public SceneObject? player;
}

/// <summary>
/// Creating one always throws, which shows how a failing constructor is reported.
/// </summary>
public sealed class DataFaulty : Component
{
    public DataFaulty() => throw new InvalidOperationException("no power");
}
