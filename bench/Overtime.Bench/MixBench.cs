using System.Numerics;
using BenchmarkDotNet.Attributes;
using Overtime.Audio;
using Overtime.Desktop.Sound;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Physics;
using Overtime.Platform.Rendering;
using Overtime.Platform.Scenes;

namespace Overtime.Bench;

/// <summary>
/// One frame of sound with forty sources playing at once, positional, among a few hundred colliders and inside
/// a reverberant room: the sound scape (listener, room, occlusion rays, placements), the bridge's follow of
/// every source and the mix of 1/60 s at 48 kHz with its reverb. The budget is 1 ms and 0 B a frame.
/// </summary>
[MemoryDiagnoser]
public class MixBench
{
    private const float Frame = 1f / 60f;

    private static readonly string[] Loops =
        ["static", "machine", "alarm", "footsteps_walk", "murmur_a", "hum_fluorescent", "fridge_hum", "ventilation", "typing", "sizzle"];

    private Engine _engine = null!;
    private AudioOut _audio = null!;
    private AudioBridge _bridge = null!;
    private SceneObject _ears = null!;
    private int _frame;

    [Params(40)]
    public int Sources;

    [GlobalSetup]
    public void Setup()
    {
        var source = new DelegateSceneSource().Add("Bench", _ => { });
        _engine = new Engine(new SceneCatalogue(["Bench"]), source);
        _engine.Scenes.LoadNow("Bench");
        var scene = _engine.Scene;
        var random = new Random(3);
        _ears = scene.CreateObject("Ears");
        _ears.AddComponent<Camera>();
        var hall = scene.CreateObject("Hall").AddComponent<SoundZone>();
        hall.Reverb = RoomReverb.Warehouse;
        hall.Size = new Vector3(80f, 20f, 80f);
        for (int i = 0; i < 300; i++)
        {
            var wall = scene.CreateObject("Wall" + i);
            wall.Transform.Position = new Vector3(Spread(random), 1f, Spread(random));
            wall.AddComponent(new BoxCollider { Size = new Vector3(2f, 2f, 0.3f) });
        }
        for (int i = 0; i < Sources; i++)
        {
            var obj = scene.CreateObject("Source" + i);
            obj.Transform.Position = new Vector3(Spread(random) * 0.5f, 1f, Spread(random) * 0.5f);
            var s = obj.AddComponent<SoundSource>();
            s.Clip = Loops[i % Loops.Length];
            s.Loop = true;
            s.Positional = true;
            s.FarDistance = 60f;
            s.Pitch = 0.8f + (0.01f * i);
        }
        _audio = new AudioOut(new MixingAudioDevice(null, null));
        _audio.Preload();
        _bridge = new AudioBridge(_engine, _audio);
        var list = new List<SoundSource>();
        scene.FindAll(list);
        foreach (var s in list)
        {
            s.Play();
        }
        // Past the first frames, when every source gets its voice.
        for (int i = 0; i < 120; i++)
        {
            SoundFrame();
        }
    }

    [Benchmark]
    public void SoundFrame()
    {
        _frame++;
        // The listener walks and turns, so placements and rays change every frame.
        _ears.Transform.Position = new Vector3(MathF.Sin(_frame * 0.01f) * 10f, 1.6f, MathF.Cos(_frame * 0.013f) * 10f);
        _ears.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _frame * 0.02f);
        _bridge.Sync(Frame);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bridge.Dispose();
        _audio.Dispose();
    }

    private static float Spread(Random random) => ((float)random.NextDouble() * 60f) - 30f;
}
