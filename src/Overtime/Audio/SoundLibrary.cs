/*
 * Holds a table of named sounds, each with its facts, a generator method and a peak level, and
 * turns a name into samples on request. Synthesize looks the name up, seeds a random source from
 * it, lets the generator add its layers into a zeroed buffer, then closes the loop or smooths the
 * ends, and levels the result. Generators build on the helpers of SynthParts and Dsp and keep no
 * state between calls. The lookup tables are static fields filled from one another, so their order
 * in the class matters. Footstep clips also have variants per floor, which OnFloor picks by name.
 */
using Overtime.Platform.Audio;
using static Overtime.Audio.SynthParts;

namespace Overtime.Audio;

/// <summary>
/// Immutable facts about a clip, without its samples. Group and Positional start at the values of a
/// plain world effect, and Info replaces them by copying the record.
/// </summary>
public sealed record ClipInfo(string Name, float Seconds, bool Loops, string Description)
{
    /// <summary>The mixer group a source of this clip plays in unless its scene says otherwise.</summary>
    public SoundGroup Group { get; init; } = SoundGroup.Effects;

    /// <summary>Whether a source of this clip sounds from its place in the world unless its scene says otherwise.</summary>
    public bool Positional { get; init; } = true;

    /// <summary>
    /// Synthesize sizes its result from this, so Seconds alone decides how long a clip is.
    /// </summary>
    public int SampleCount => Dsp.Samples(Seconds);
}

/// <summary>
/// Every sound of the game, made from oscillators and noise at load time. Names are stable: scenes refer to
/// them. Each clip is seeded from its name, so a clip is the same on every run and every machine.
/// </summary>
public static class SoundLibrary
{
    /// <summary>What plays in place of a clip name nobody knows.</summary>
    public const string Fallback = "soft_click";

    /// <summary>
    /// Seconds a loop is generated beyond its end, as material for Dsp.Loop to join end and start.
    /// A loop's generator must therefore keep sounding sensibly past the clip's nominal length.
    /// </summary>
    private const float LoopCrossfade = 0.25f;

    /// <summary>Where a clip is heard from and in which group, unless a scene says otherwise.</summary>
    private enum Place
    {
        World,
        Flat,
        Music,
        Voice,
        /// <summary>
        /// Like Voice, a bed changes only the group and stays positional; Flat and Music are the
        /// two that lose their place in the world.
        /// </summary>
        Bed,
    }

    /// <summary>
    /// Generators add to the buffer rather than overwrite it, so layers can be stacked in sequence.
    /// The random source goes by reference, so nested helpers draw on from one sequence.
    /// </summary>
    private delegate void Generator(Span<float> buffer, ref SynthRandom rng);

    /// <summary>
    /// Peak is handed to Dsp.Normalize at the very end, so amplitudes inside a generator set the
    /// balance between its layers rather than the final loudness.
    /// </summary>
    private sealed record Entry(ClipInfo Info, Generator Generate, float Peak);

    /// <summary>
    /// Built while the class initialises, before the static fields further down have values. The
    /// helpers called from here, One, Loop and Floors, must therefore not read ByName, StepClips or
    /// FloorVariants.
    /// </summary>
    private static readonly Entry[] Entries =
    [
        // Interface
        One("soft_click", 0.06f, "quiet fallback tick", SoftClick, 0.35f, Place.Flat),
        One("click", 0.08f, "menu and button click", Click, 0.6f, Place.Flat),
        One("hover", 0.12f, "pointer over a menu sign", Hover, 0.35f, Place.Flat),
        One("keypad_click", 0.09f, "keypad dial turn", KeypadClick, 0.55f, Place.Flat),
        One("unlock", 0.7f, "combination accepted, lock opens", Unlock, 0.7f, Place.Flat),
        One("error_beep", 0.5f, "old computer error chord", ErrorBeep, 0.6f, Place.Flat),
        Loop("typing", 2.4f, "keyboard typing", Typing, 0.5f),
        Loop("static", 2f, "television static", Static, 0.35f),

        // Player
        Loop("footsteps_walk", 1.0f, "two steps, for a looping walk source", WalkSteps, 0.55f),
        Loop("footsteps_run", 0.6f, "two quick steps, for a looping run source", RunSteps, 0.7f),
        Loop("footsteps_crouch", 1.4f, "two soft steps, for a looping crouch source", CrouchSteps, 0.35f),
        One("footstep", 0.35f, "a single step", Footstep, 0.6f),
        One("footstep_heavy", 0.6f, "a heavy step that shakes the floor", HeavyStep, 0.85f),
        One("jump", 0.35f, "cloth and shoe push-off", Jump, 0.45f),
        Loop("breathing", 4f, "slow scared breathing", Breathing, 0.4f, Place.Flat),
        Loop("heartbeat", 1f, "heartbeat at 60 beats a minute", Heartbeat, 0.8f, Place.Flat),
        One("chew", 1.6f, "chewing a burger", Chew, 0.5f, Place.Flat),

        // Floors: the steps above on tile, concrete and metal grating
        .. Floors(FloorSurface.Tile),
        .. Floors(FloorSurface.Concrete),
        .. Floors(FloorSurface.Metal),

        // Rooms' beds
        Loop("hum_fluorescent", 4f, "fluorescent tubes humming", WorldSounds.FluorescentHum, 0.25f, Place.Bed),
        Loop("fridge_hum", 6f, "fridge compressor and fan", WorldSounds.FridgeHum, 0.3f, Place.Bed),
        Loop("fryer", 4f, "oil crackling in the fryer", WorldSounds.Fryer, 0.25f, Place.Bed),
        Loop("ventilation", 8f, "air in the ducts", WorldSounds.Ventilation, 0.3f, Place.Bed),
        Loop("traffic", 12f, "distant traffic through the front windows", WorldSounds.Traffic, 0.3f, Place.Bed),

        // Voices: a murmur under each speaker's line, each with its own rhythm
        Loop("murmur_a", 6f, "murmur, even and quick", (Span<float> b, ref SynthRandom r) => WorldSounds.Murmur(b, ref r, 150f, 0.15f), 0.4f, Place.Voice),
        Loop("murmur_b", 6f, "murmur, slow and low", (Span<float> b, ref SynthRandom r) => WorldSounds.Murmur(b, ref r, 105f, 0.22f), 0.4f, Place.Voice),
        Loop("murmur_c", 6f, "murmur, light and fast", (Span<float> b, ref SynthRandom r) => WorldSounds.Murmur(b, ref r, 220f, 0.12f), 0.4f, Place.Voice),
        Loop("murmur_d", 6f, "murmur, halting", (Span<float> b, ref SynthRandom r) => WorldSounds.Murmur(b, ref r, 175f, 0.2f), 0.4f, Place.Voice),

        // Doors
        One("door_open", 1.3f, "wooden door creaks open", DoorOpen, 0.6f),
        One("door_close", 0.7f, "door shuts with a latch", DoorClose, 0.7f),
        One("door_locked", 0.6f, "locked handle rattles", DoorLocked, 0.6f),
        One("door_fast", 0.8f, "door thrown open", DoorFast, 0.75f),
        One("door_very_fast", 0.45f, "door slammed open", DoorVeryFast, 0.85f),
        One("gate", 3.5f, "heavy metal gate rolls", Gate, 0.7f),

        // Objects
        One("pickup", 0.3f, "picking something up", PickUp, 0.45f),
        One("bing", 1.6f, "kitchen bell", Bing, 0.6f),
        One("shatter", 1.4f, "a lock or glass breaks", Shatter, 0.8f),
        One("bubbles", 1.8f, "a burst of bubbles", Bubbles, 0.5f),
        Loop("sizzle", 3f, "patty frying", Sizzle, 0.35f),
        Loop("machine", 4f, "machinery hum and rattle", Machine, 0.5f),

        // Monsters and violence
        One("growl", 2.2f, "low animal growl", Growl, 0.85f),
        One("creepy", 3.5f, "eerie swell when someone appears", Creepy, 0.6f),
        One("warning", 1.2f, "two-tone warning horn", Warning, 0.6f),
        Loop("alarm", 2f, "rising and falling siren", Alarm, 0.55f),
        One("squish", 0.6f, "wet squish", Squish, 0.75f),
        One("squish2", 0.8f, "longer wet squish", Squish2, 0.75f),
        One("squish3", 1.4f, "slow wet tearing", Squish3, 0.75f),
        One("hit", 0.45f, "body hit", Hit, 0.9f),
        One("bang", 1.2f, "loud crash", Bang, 0.95f),
        One("gunshot", 1.6f, "single gunshot", Gunshot, 0.95f),
        One("burst", 2.6f, "automatic weapon burst", GunBurst, 0.9f),
        One("blast", 5f, "huge explosion", Blast, 0.95f),
        One("fade_up", 3f, "rising noise swell", FadeUp, 0.6f, Place.Flat),

        // Music
        Loop("music_menu", 16f, "dark menu pad", MusicMenu, 0.5f, Place.Music),
        Loop("music_start", 12f, "pulse under the start sequence", MusicStart, 0.5f, Place.Music),
        Loop("music_shift", 16f, "music-box tune of the shift", MusicShift, 0.45f, Place.Music),
        Loop("drone_warehouse", 12f, "low warehouse drone", DroneWarehouse, 0.5f, Place.Music),
        Loop("music_chase", 8f, "fast chase ostinato", MusicChase, 0.6f, Place.Music),
        Loop("music_end", 20f, "sombre end titles", MusicEnd, 0.45f, Place.Music),
        One("sting_scare", 2.5f, "jump-scare stab", StingScare, 0.95f, Place.Music),
        One("sting_reveal", 4f, "slow dread reveal", StingReveal, 0.7f, Place.Music),
    ];

    /// <summary>
    /// Must stay below Entries: static initialisers run in textual order, and BuildIndex would
    /// otherwise meet a null array.
    /// </summary>
    private static readonly Dictionary<string, Entry> ByName = BuildIndex();

    /// <summary>
    /// Keeps the order of Entries, and has to come after it for the same reason as ByName.
    /// </summary>
    public static IReadOnlyList<ClipInfo> All { get; } = Array.ConvertAll(Entries, e => e.Info);

    /// <summary>
    /// A null or unknown name gives false and a null info, so callers must look at the result
    /// before they touch info.
    /// </summary>
    public static bool TryGet(string name, out ClipInfo info)
    {
        if (name is not null && ByName.TryGetValue(name, out var entry))
        {
            info = entry.Info;
            return true;
        }

        info = null!;
        return false;
    }

    /// <summary>Mono samples in -1..1 at <see cref="Dsp.SampleRate"/>, exactly <see cref="ClipInfo.SampleCount"/> long.</summary>
    public static float[] Synthesize(string name)
    {
        // No fallback here: an unknown name throws, so a caller that wants the Fallback clip has
        // to choose it beforehand.
        if (!ByName.TryGetValue(name, out var entry))
        {
            throw new KeyNotFoundException($"No sound clip named '{name}'.");
        }

        var info = entry.Info;
        // Seeded afresh on each call, so repeated calls give equal samples. Renaming a clip
        // changes its noise, and so does adding or moving a random draw, because later draws then
        // receive other numbers.
        var rng = SynthRandom.FromName(info.Name);
        int length = info.SampleCount;
        // A 2 s loop is generated as 2.25 s. The cap at half the length keeps the extra piece
        // shorter than the loop it is blended into; one-shots get none.
        int tail = info.Loops ? Math.Min(Dsp.Samples(LoopCrossfade), length / 2) : 0;
        var buffer = new float[length + tail];
        entry.Generate(buffer, ref rng);
        for (int i = 0; i < buffer.Length; i++)
        {
            // A filter that runs away can leave NaN or infinity, which would upset the search for
            // a peak and reach the mixer, so such samples become silence before any further step.
            if (!float.IsFinite(buffer[i]))
            {
                buffer[i] = 0f;
            }
        }

        float[] result;
        if (info.Loops)
        {
            result = Dsp.Loop(buffer, length, tail);
        }
        else
        {
            // With no tail the buffer already has the clip's length, so it is finished in place
            // without a copy.
            result = buffer;
            Dsp.Declick(result);
        }

        // Comes last, because joining the loop or smoothing the ends can alter the loudest sample.
        Dsp.Normalize(result, entry.Peak);
        return result;
    }

    /// <summary>The clip a footstep source plays on a floor: its floor's variant where there is one, else the clip itself.</summary>
    public static string OnFloor(string clip, FloorSurface floor)
    {
        string? suffix = WorldSounds.Suffix(floor);
        // Falls back to the given name in three cases: the floor has no suffix, the clip is no
        // footstep, or the table holds null. So "click" stays "click" on tile, while
        // "footsteps_walk" gains the tile suffix.
        return suffix is not null && FloorVariants.TryGetValue(clip, out var variants) ? variants[(int)floor] ?? clip : clip;
    }

    /// <summary>Whether a clip has floor variants (a footstep).</summary>
    public static bool HasFloorVariants(string clip) => FloorVariants.ContainsKey(clip);

    /// <summary>
    /// Each name here must have a matching entry in Floors, or OnFloor would return a name that
    /// TryGet cannot find. It stands above FloorVariants, whose initialiser reads it.
    /// </summary>
    private static readonly string[] StepClips = ["footsteps_walk", "footsteps_run", "footsteps_crouch", "footstep", "footstep_heavy"];

    private static readonly Dictionary<string, string?[]> FloorVariants = BuildFloorVariants();

    private static Dictionary<string, string?[]> BuildFloorVariants()
    {
        var map = new Dictionary<string, string?[]>(StringComparer.Ordinal);
        foreach (string clip in StepClips)
        {
            // Indexed by the enum's numeric value, so the FloorSurface values must run from 0
            // without gaps.
            var names = new string?[Enum.GetValues<FloorSurface>().Length];
            foreach (var floor in Enum.GetValues<FloorSurface>())
            {
                string? suffix = WorldSounds.Suffix(floor);
                // Null marks a floor whose steps are the plain clips, which OnFloor then returns.
                names[(int)floor] = suffix is null ? null : clip + suffix;
            }
            map.Add(clip, names);
        }
        return map;
    }

    /// <summary>
    /// Makes the five step clips of one floor, with the lengths and peaks of the plain ones, so a
    /// source can change floor without changing rhythm. The third time in each looping list is the
    /// first step plus one loop length: 0.01 and 1.01 for walking.
    /// </summary>
    private static Entry[] Floors(FloorSurface floor)
    {
        // Only floors that have a suffix may be passed; without one the names would collide with
        // the plain clips and BuildIndex would throw.
        string suffix = WorldSounds.Suffix(floor)!;
        string what = floor.ToString().ToLowerInvariant();
        return
        [
            Loop("footsteps_walk" + suffix, 1.0f, "walking on " + what, (Span<float> b, ref SynthRandom r) => WorldSounds.Steps(b, ref r, [0.01f, 0.51f, 1.01f], 1f, 1f, floor), 0.55f),
            Loop("footsteps_run" + suffix, 0.6f, "running on " + what, (Span<float> b, ref SynthRandom r) => WorldSounds.Steps(b, ref r, [0.01f, 0.31f, 0.61f], 1.1f, 1f, floor), 0.7f),
            Loop("footsteps_crouch" + suffix, 1.4f, "creeping on " + what, (Span<float> b, ref SynthRandom r) => WorldSounds.Steps(b, ref r, [0.01f, 0.71f, 1.41f], 0.8f, 0.45f, floor), 0.35f),
            One("footstep" + suffix, 0.35f, "a step on " + what, (Span<float> b, ref SynthRandom r) => WorldSounds.Step(b, ref r, 0.005f, 1f, 1f, floor), 0.6f),
            One("footstep_heavy" + suffix, 0.6f, "a heavy step on " + what, (Span<float> b, ref SynthRandom r) => HeavyOn(b, ref r, floor), 0.85f),
        ];
    }

    /// <summary>
    /// The floor's step at the same size as HeavyStep, over the same thump, but without that
    /// method's reverb.
    /// </summary>
    private static void HeavyOn(Span<float> b, ref SynthRandom r, FloorSurface floor)
    {
        WorldSounds.Step(b, ref r, 0.005f, 1.6f, 1f, floor);
        Thump(b, 0.005f, 70f, 38f, 0.12f, 0.9f);
    }

    private static Dictionary<string, Entry> BuildIndex()
    {
        var index = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var e in Entries)
        {
            // Add throws on a repeated name, so a duplicate in Entries fails as soon as the class
            // is first used. The comparison is ordinal, so case counts.
            index.Add(e.Info.Name, e);
        }

        return index;
    }

    private static Entry One(string name, float seconds, string description, Generator g, float peak, Place place = Place.World) =>
        new(Info(new ClipInfo(name, seconds, false, description), place), g, peak);

    /// <summary>
    /// Differs from One only in the Loops flag, which makes Synthesize generate the extra tail and
    /// call Dsp.Loop.
    /// </summary>
    private static Entry Loop(string name, float seconds, string description, Generator g, float peak, Place place = Place.World) =>
        new(Info(new ClipInfo(name, seconds, true, description), place), g, peak);

    /// <summary>
    /// Place is used up here: it becomes Group and Positional, and is not kept. World takes the
    /// last arm and leaves the record's defaults.
    /// </summary>
    private static ClipInfo Info(ClipInfo info, Place place) => place switch
    {
        Place.Flat => info with { Positional = false },
        Place.Music => info with { Group = SoundGroup.Music, Positional = false },
        Place.Voice => info with { Group = SoundGroup.Voices },
        Place.Bed => info with { Group = SoundGroup.Ambience },
        _ => info,
    };

    /// <summary>
    /// Seconds at a sample index. Given b.Length it yields the buffer's duration, which for a loop
    /// includes the tail.
    /// </summary>
    private static float T(int i) => i / (float)Dsp.SampleRate;

    // ---- Interface ----

    private static void SoftClick(Span<float> b, ref SynthRandom r)
    {
        Thump(b, 0f, 1800f, 900f, 0.008f, 0.6f);
        Burst(b, ref r, 0f, 0.004f, 3000f, 1f, 0.3f);
        // Filtering after both layers are in dulls the tick as a whole.
        Dsp.Lowpass(b, 5000f);
    }

    private static void Click(Span<float> b, ref SynthRandom r)
    {
        Burst(b, ref r, 0f, 0.003f, 4500f, 2f, 1f);
        Tone(b, 0f, 0.03f, 2100f, 0.5f, 0.0005f, 0.006f, Dsp.Sine);
        // A second, weaker click 22 ms after the first, like a button coming back up.
        Burst(b, ref r, 0.022f, 0.004f, 3000f, 2f, 0.5f);
    }

    private static void Hover(Span<float> b, ref SynthRandom r)
    {
        float phase = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            // Phase is summed in cycles because the pitch moves: it climbs from 700 Hz at the
            // start to 1200 Hz at 0.12 s, the clip's full length.
            phase += (700f + 500f * t / 0.12f) / Dsp.SampleRate;
            b[i] += Dsp.Sine(phase) * Dsp.Hit(t, 0.01f, 0.03f) * 0.5f;
        }

        Burst(b, ref r, 0f, 0.01f, 6000f, 1f, 0.08f);
    }

    private static void KeypadClick(Span<float> b, ref SynthRandom r)
    {
        Burst(b, ref r, 0f, 0.004f, 2500f, 3f, 1f);
        Thump(b, 0f, 600f, 300f, 0.01f, 0.5f);
        Burst(b, ref r, 0.035f, 0.005f, 1800f, 3f, 0.6f);
    }

    private static void Unlock(Span<float> b, ref SynthRandom r)
    {
        Tone(b, 0f, 0.12f, 880f, 0.4f, 0.002f, 0.08f, Dsp.Triangle);
        // The second tone is 1.5 times the first, a rising fifth; the noises of the bolt wait
        // until 0.35 s, when the chime has been heard.
        Tone(b, 0.12f, 0.2f, 1320f, 0.4f, 0.002f, 0.12f, Dsp.Triangle);
        Burst(b, ref r, 0.35f, 0.02f, 1200f, 2f, 1f);
        Thump(b, 0.35f, 220f, 90f, 0.05f, 0.8f);
        Burst(b, ref r, 0.45f, 0.01f, 3000f, 3f, 0.4f);
    }

    private static void ErrorBeep(Span<float> b, ref SynthRandom r)
    {
        // Two stacked tones with a soft square edge, like an old desktop's critical stop.
        Tone(b, 0f, 0.45f, 523.25f, 0.5f, 0.005f, 0.25f, Dsp.Square);
        Tone(b, 0f, 0.45f, 659.25f, 0.35f, 0.005f, 0.25f, Dsp.Square);
        // A third, rounder tone below the two squares: G4 under C5 and E5 makes a C major chord.
        Tone(b, 0f, 0.45f, 392f, 0.35f, 0.005f, 0.3f, Dsp.Triangle);
        Dsp.Lowpass(b, 3000f);
    }

    private static void Typing(Span<float> b, ref SynthRandom r)
    {
        float t = 0.02f;
        // Ends 50 ms before the buffer does, so the last key has room to sound. The buffer
        // includes the loop's tail, so typing carries on across the loop point.
        float end = T(b.Length) - 0.05f;
        while (t < end)
        {
            // One factor moves both the click and the body of a key, so each stroke sounds like a
            // key of its own size.
            float key = r.Range(0.8f, 1.3f);
            Burst(b, ref r, t, 0.006f, 3200f * key, 2.5f, r.Range(0.6f, 1f));
            Thump(b, t + 0.002f, 500f * key, 250f, 0.008f, 0.4f);
            bool pause = r.Next01() < 0.12f;
            // About one stroke in eight is followed by a longer rest. The step is at least 0.07 s,
            // so the loop is sure to end.
            t += pause ? r.Range(0.2f, 0.35f) : r.Range(0.07f, 0.16f);
        }
    }

    private static void Static(Span<float> b, ref SynthRandom r)
    {
        Dsp.AddNoise(b, ref r, 0.6f);
        // Filtered before the crackles are added, so only the hiss is thinned and the crackles
        // keep their low part.
        Dsp.Highpass(b, 400f);
        for (int k = 0; k < 40; k++)
        {
            Burst(b, ref r, r.Range(0f, T(b.Length)), 0.002f, r.Range(1000f, 6000f), 1f, r.Range(0.5f, 1.2f));
        }

        // A faint mains buzz under the hiss.
        for (int i = 0; i < b.Length; i++)
        {
            b[i] += Dsp.Saw(T(i) * 60f) * 0.04f;
        }
    }

    // ---- Player ----

    private static void WalkSteps(Span<float> b, ref SynthRandom r)
    {
        Step(b, ref r, 0.01f, 1f, 1f);
        Step(b, ref r, 0.51f, 1f, 0.9f);
        // Falls 10 ms into the tail and equals the first step, so it stands for the first step of
        // the next round and the join blends like with like. Changing one means changing the
        // other.
        Step(b, ref r, 1.01f, 1f, 1f);
    }

    private static void RunSteps(Span<float> b, ref SynthRandom r)
    {
        Step(b, ref r, 0.01f, 1.1f, 1f);
        Step(b, ref r, 0.31f, 1.1f, 0.95f);
        // The same device at a loop length of 0.6 s: this step matches the one at 0.01 s.
        Step(b, ref r, 0.61f, 1.1f, 1f);
    }

    private static void CrouchSteps(Span<float> b, ref SynthRandom r)
    {
        Step(b, ref r, 0.01f, 0.8f, 0.45f);
        Step(b, ref r, 0.71f, 0.8f, 0.4f);
        // Pairs with the step at 0.01 s across the 1.4 s loop, and has its strength, 0.45, too.
        Step(b, ref r, 1.41f, 0.8f, 0.45f);
        Dsp.Lowpass(b, 2500f);
    }

    private static void Footstep(Span<float> b, ref SynthRandom r) => Step(b, ref r, 0.005f, 1f, 1f);

    private static void HeavyStep(Span<float> b, ref SynthRandom r)
    {
        Step(b, ref r, 0.005f, 1.6f, 1f);
        Thump(b, 0.005f, 70f, 38f, 0.12f, 0.9f);
        // Applied after both layers, so the room answers the step and its thump together.
        Dsp.Reverb(b, 0.5f, 0.12f);
    }

    private static void Jump(Span<float> b, ref SynthRandom r)
    {
        Sweep(b, ref r, 0f, 0.25f, 600f, 1800f, 0.7f, 0.6f);
        Step(b, ref r, 0.01f, 0.9f, 0.5f);
    }

    private static void Breathing(Span<float> b, ref SynthRandom r)
    {
        // In for 1.2 s, out for 1.6 s, rest; twice the rasp of the out-breath.
        var filter = new StateVariableFilter();
        for (int i = 0; i < b.Length; i++)
        {
            // Wraps at the loop length, so the tail from 4 s on repeats the beginning of the
            // in-breath.
            float t = T(i) % 4f;
            float inhale = t < 1.2f ? MathF.Sin(MathF.PI * t / 1.2f) : 0f;
            // Both envelopes are half sines that start and end at zero, with silence from 1.2 to
            // 1.4 s and from 3 to 4 s.
            float exhale = t is > 1.4f and < 3.0f ? MathF.Sin(MathF.PI * (t - 1.4f) / 1.6f) : 0f;
            // The in-breath is brighter: its centre rises from 1500 to 2100 Hz at 0.6 s, while the
            // out-breath peaks at 1200 Hz.
            float centre = inhale > 0f ? 1500f + 600f * inhale : 900f + 300f * exhale;
            float n = filter.Band(r.NextSigned(), centre, 1.5f);
            b[i] += n * (inhale * 0.6f + exhale * 0.9f);
        }
    }

    private static void Heartbeat(Span<float> b, ref SynthRandom r)
    {
        Thump(b, 0.0f, 90f, 45f, 0.06f, 1f);
        Thump(b, 0.22f, 80f, 40f, 0.07f, 0.7f);
        // The first beat again, one loop length later, so the tail holds the same sound as the
        // start.
        Thump(b, 1.0f, 90f, 45f, 0.06f, 1f);
        Dsp.Lowpass(b, 400f);
    }

    private static void Chew(Span<float> b, ref SynthRandom r)
    {
        for (int k = 0; k < 5; k++)
        {
            // Bites come about 0.3 s apart. The last begins by 1.29 s and its crunches by 1.41 s,
            // within the clip's 1.6 s.
            float t = 0.05f + k * 0.3f + r.Range(0f, 0.04f);
            for (int c = 0; c < 6; c++)
            {
                Burst(b, ref r, t + r.Range(0f, 0.12f), 0.008f, r.Range(1500f, 4000f), 1.5f, r.Range(0.3f, 0.7f));
            }

            Thump(b, t, 200f, 120f, 0.05f, 0.3f);
        }

        Dsp.Lowpass(b, 5000f);
    }

    // ---- Doors ----

    private static void Creak(Span<float> b, ref SynthRandom r, float at, float length, float fromHz, float toHz, float amp)
    {
        // A stick-slip hinge: a buzzy pulse train whose rate wanders, through a wooden resonance.
        int start = At(at);
        // Cut to what is left of the buffer; a start at or past the end gives no positive count,
        // and the loop is skipped.
        int count = Math.Min(b.Length - start, At(length));
        float phase = 0f;
        float wander = 0f;
        var body = new StateVariableFilter();
        for (int i = 0; i < count; i++)
        {
            float x = (float)i / count;
            // A random walk with a small pull back towards zero on every sample, so the pitch
            // strays without drifting off for good.
            wander += (r.NextSigned() * 0.02f - wander * 0.001f);
            float hz = fromHz + (toHz - fromHz) * x + wander * 40f;
            phase += hz / Dsp.SampleRate;
            // The eighth power turns each positive half wave into a narrow pulse: a sine value of
            // 0.5 shrinks to about 0.004.
            float pulse = MathF.Pow(MathF.Max(0f, Dsp.Sine(phase)), 8f);
            // The half sine starts and ends the creak at silence, while the second factor wavers
            // between 0.2 and 1, so the hinge catches and lets go.
            float env = MathF.Sin(MathF.PI * x) * (0.6f + 0.4f * MathF.Sin(x * 23f));
            b[start + i] += body.Band(pulse, 900f, 4f) * env * amp;
        }
    }

    private static void DoorOpen(Span<float> b, ref SynthRandom r)
    {
        Burst(b, ref r, 0f, 0.01f, 2000f, 3f, 0.8f);
        Burst(b, ref r, 0.03f, 0.015f, 900f, 2f, 0.5f);
        // The creak waits for the two latch noises and runs from 0.08 to 1.18 s, inside the clip's
        // 1.3 s.
        Creak(b, ref r, 0.08f, 1.1f, 140f, 210f, 1.2f);
        Sweep(b, ref r, 0.1f, 1f, 300f, 700f, 0.6f, 0.15f);
    }

    private static void DoorClose(Span<float> b, ref SynthRandom r)
    {
        Sweep(b, ref r, 0f, 0.25f, 400f, 900f, 0.6f, 0.2f);
        // The impact comes at 0.22 s, after the rush of air has begun, and the latch follows 80 ms
        // later.
        Thump(b, 0.22f, 160f, 60f, 0.06f, 1f);
        Burst(b, ref r, 0.22f, 0.03f, 700f, 1.2f, 0.6f);
        Burst(b, ref r, 0.3f, 0.008f, 2600f, 3f, 0.5f);
        Dsp.Reverb(b, 0.3f, 0.1f);
    }

    private static void DoorLocked(Span<float> b, ref SynthRandom r)
    {
        // Uneven gaps of 0.08 to 0.12 s keep the rattle from sounding mechanical; the factor drawn
        // below shifts both noises of one rattle together by up to a tenth.
        ReadOnlySpan<float> times = [0f, 0.09f, 0.2f, 0.28f, 0.4f];
        foreach (float t in times)
        {
            float j = r.Range(0.9f, 1.1f);
            Burst(b, ref r, t, 0.012f, 2400f * j, 4f, 1f);
            Burst(b, ref r, t, 0.03f, 850f * j, 6f, 0.6f);
            Thump(b, t, 300f, 150f, 0.015f, 0.3f);
        }
    }

    private static void DoorFast(Span<float> b, ref SynthRandom r)
    {
        Creak(b, ref r, 0f, 0.3f, 260f, 380f, 0.8f);
        Sweep(b, ref r, 0f, 0.35f, 300f, 1200f, 0.6f, 0.4f);
        // Thump and burst share the time 0.32 s, so they are heard as one blow just after the
        // creak stops at 0.3 s.
        Thump(b, 0.32f, 140f, 50f, 0.09f, 1f);
        Burst(b, ref r, 0.32f, 0.05f, 600f, 1f, 0.7f);
        Dsp.Reverb(b, 0.4f, 0.15f);
    }

    private static void DoorVeryFast(Span<float> b, ref SynthRandom r)
    {
        Sweep(b, ref r, 0f, 0.12f, 500f, 2000f, 0.6f, 0.5f);
        Thump(b, 0.1f, 160f, 45f, 0.08f, 1f);
        Burst(b, ref r, 0.1f, 0.04f, 700f, 0.8f, 0.9f);
        // Last, so that air, blow and burst all get the same room.
        Dsp.Reverb(b, 0.4f, 0.12f);
    }

    private static void Gate(Span<float> b, ref SynthRandom r)
    {
        var rumble = new StateVariableFilter();
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            float env = Dsp.Gate(t, 3.2f, 0.3f, 0.4f);
            float rattle = 0.6f + 0.4f * Dsp.Square(t * 13f);
            b[i] += rumble.Low(r.NextSigned(), 180f, 1f) * env * rattle * 1.5f;
            b[i] += Dsp.Saw(t * (48f + 4f * MathF.Sin(t * 2f))) * env * 0.15f;
        }

        Creak(b, ref r, 0.1f, 2.8f, 420f, 520f, 0.25f);
        // The gate hits its stop at 3.1 s, after the creak ends at 2.9 s, which leaves 0.4 s of
        // the clip for the blow to die away.
        Thump(b, 3.1f, 120f, 40f, 0.12f, 1f);
        Burst(b, ref r, 3.1f, 0.05f, 1500f, 4f, 0.5f);
        Dsp.Reverb(b, 0.5f, 0.25f);
    }

    // ---- Objects ----

    private static void PickUp(Span<float> b, ref SynthRandom r)
    {
        Burst(b, ref r, 0f, 0.03f, 1200f, 0.8f, 0.4f, 0.01f);
        Tone(b, 0.02f, 0.1f, 660f, 0.5f, 0.003f, 0.05f, Dsp.Sine);
        // 990 Hz after 660 Hz, a rising fifth, which reads as a small success.
        Tone(b, 0.1f, 0.18f, 990f, 0.5f, 0.003f, 0.07f, Dsp.Sine);
    }

    /// <summary>
    /// One bell with nothing random in it; r is there because the Generator signature asks for it.
    /// </summary>
    private static void Bing(Span<float> b, ref SynthRandom r) => Bell(b, 0f, 1318.5f, 0.45f, 1f);

    private static void Shatter(Span<float> b, ref SynthRandom r)
    {
        Burst(b, ref r, 0f, 0.05f, 3500f, 0.7f, 1f);
        Thump(b, 0f, 200f, 80f, 0.04f, 0.6f);
        for (int k = 0; k < 36; k++)
        {
            // Multiplying two random factors crowds the splinters towards the start: times run
            // from 0.0015 to 0.9 s. The volume below falls with t, so late ones are faint.
            float t = r.Range(0.005f, 0.9f) * r.Range(0.3f, 1f);
            Bell(b, t, r.Range(2500f, 7000f), r.Range(0.02f, 0.08f), r.Range(0.1f, 0.35f) * (1f - t));
        }

        Dsp.Highpass(b, 300f);
    }

    private static void Bubbles(Span<float> b, ref SynthRandom r)
    {
        for (int k = 0; k < 45; k++)
        {
            // The power of 1.5 favours early bubbles: a draw of 0.5 lands at 0.6 s rather than
            // 0.85 s. Draws below 1 keep the start under 1.7 s of the 1.8 s clip.
            float t = MathF.Pow(r.Next01(), 1.5f) * 1.7f;
            Bubble(b, t, r.Range(350f, 1100f), r.Range(0.3f, 1f) * (1f - t / 2f));
        }
    }

    private static void Sizzle(Span<float> b, ref SynthRandom r)
    {
        Dsp.AddNoise(b, ref r, 0.3f);
        // Only the steady hiss is filtered, as the pops are added afterwards.
        Dsp.Highpass(b, 2500f);
        for (int k = 0; k < 160; k++)
        {
            Burst(b, ref r, r.Range(0f, T(b.Length)), 0.003f, r.Range(3000f, 9000f), 2f, r.Range(0.2f, 0.8f));
        }
    }

    private static void Machine(Span<float> b, ref SynthRandom r)
    {
        var rattle = new StateVariableFilter();
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            // Hum at 50 Hz with overtones at 100 and 150 Hz; all three complete whole cycles in
            // the 4 s loop, so the hum meets itself in phase.
            float hum = Dsp.Sine(t * 50f) * 0.5f + Dsp.Saw(t * 100f) * 0.15f + Dsp.Sine(t * 150f) * 0.1f;
            float clatter = rattle.Band(r.NextSigned(), 1400f, 3f) * (0.5f + 0.5f * Dsp.Square(t * 7f));
            b[i] += hum + clatter * 0.3f;
        }

        Dsp.Lowpass(b, 3000f);
    }

    // ---- Monsters and violence ----

    private static void Growl(Span<float> b, ref SynthRandom r)
    {
        float phase = 0f;
        float drift = 0f;
        var throat = new StateVariableFilter();
        var breath = new StateVariableFilter();
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            float x = t / 2.2f;
            // A leaky random walk in Hz: each step is random, and the pull back keeps the throat's
            // pitch near its curve.
            drift += r.NextSigned() * 0.3f - drift * 0.002f;
            // Rises from 62 Hz to about 82 Hz in the middle of the 2.2 s and sinks back, apart
            // from the drift.
            float hz = 62f + 20f * MathF.Sin(x * MathF.PI) + drift;
            phase += hz / Dsp.SampleRate;
            float flutter = 0.65f + 0.35f * Dsp.Sine(t * (21f + 6f * MathF.Sin(t * 3f)));
            float env = Dsp.Gate(t, 2.2f, 0.25f, 0.6f);
            float voice = throat.Band(Dsp.Saw(phase), 380f + 200f * MathF.Sin(x * 5f), 2.5f);
            float rasp = breath.Band(r.NextSigned(), 700f, 1.2f) * 0.6f;
            b[i] += (voice + rasp) * flutter * env;
        }

        Dsp.Drive(b, 2.5f);
        // After the drive, so that the harsh overtones it brings are trimmed; the other way round
        // they would stay.
        Dsp.Lowpass(b, 2500f);
    }

    private static void Creepy(Span<float> b, ref SynthRandom r)
    {
        // Note counts in semitones, so -21 and -20, like -9 and -8, are neighbours that rub
        // against each other and give the chord its unease.
        ReadOnlySpan<float> cluster = [Note(-21), Note(-20), Note(-14), Note(-9), Note(-8)];
        for (int n = 0; n < cluster.Length; n++)
        {
            float hz = cluster[n];
            // Drawn once per voice, so the voices waver at different speeds and do not lock
            // together.
            float vibrato = r.Range(4f, 6f);
            for (int i = 0; i < b.Length; i++)
            {
                float t = T(i);
                float swell = Dsp.Smooth(t / 2.5f) * Dsp.Gate(t, 3.5f, 0.01f, 0.8f);
                b[i] += MathF.Sin(MathF.PI * 2f * hz * t + 0.3f * MathF.Sin(t * vibrato)) * swell * 0.3f;
            }
        }

        Sweep(b, ref r, 0f, 3.4f, 200f, 3000f, 2f, 0.4f);
        Dsp.Reverb(b, 0.6f, 0.3f);
    }

    private static void Warning(Span<float> b, ref SynthRandom r)
    {
        Tone(b, 0f, 0.5f, 740f, 0.6f, 0.01f, 2f, Dsp.Square);
        // A lower second tone, begun 50 ms after the first one's half second, so the two stay
        // apart.
        Tone(b, 0.55f, 0.6f, 554f, 0.6f, 0.01f, 2f, Dsp.Square);
        Dsp.Lowpass(b, 2000f);
        Dsp.Reverb(b, 0.4f, 0.2f);
    }

    private static void Alarm(Span<float> b, ref SynthRandom r)
    {
        // One siren cycle per two seconds, so the loop point falls where the sweep restarts.
        float phase = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            // Goes 0, 1, 0 at 0, 1 and 2 s, which moves the pitch from 560 to 940 Hz and back; the
            // tail then follows the start of the next cycle.
            float sweep = 0.5f - 0.5f * MathF.Cos(MathF.PI * t);
            // Summed sample by sample, because multiplying time by a changing frequency would bend
            // the pitch wrongly.
            phase += (560f + 380f * sweep) / Dsp.SampleRate;
            // Doubling the phase puts the saw an octave above the square and keeps it locked to
            // it.
            b[i] += (Dsp.Square(phase) * 0.5f + Dsp.Saw(phase * 2f) * 0.2f);
        }

        Dsp.Lowpass(b, 2500f);
        Dsp.Reverb(b, 0.5f, 0.25f);
    }

    /// <summary>
    /// Noise through a narrow band whose centre swings between low and high, wobbleHz times a
    /// second; Squish sweeps 250 to 1100 Hz nine times a second.
    /// </summary>
    private static void WetSquish(Span<float> b, ref SynthRandom r, float length, float wobbleHz, float low, float high)
    {
        var filter = new StateVariableFilter();
        int count = Math.Min(b.Length, At(length));
        for (int i = 0; i < count; i++)
        {
            float t = T(i);
            float x = t / length;
            float centre = low + (high - low) * (0.5f + 0.5f * MathF.Sin(t * wobbleHz * MathF.PI * 2f + r.NextSigned() * 0.2f));
            // The second factor reaches zero at length, so the noise ends in silence even where
            // the decay has not finished.
            float env = Dsp.Hit(t, 0.01f, length * 0.35f) * (1f - x);
            b[i] += filter.Band(r.NextSigned(), centre, 5f) * env;
        }

        Thump(b, 0f, 120f, 60f, 0.05f, 0.5f);
    }

    private static void Squish(Span<float> b, ref SynthRandom r) => WetSquish(b, ref r, 0.55f, 9f, 250f, 1100f);

    private static void Squish2(Span<float> b, ref SynthRandom r) => WetSquish(b, ref r, 0.75f, 6f, 200f, 900f);

    private static void Squish3(Span<float> b, ref SynthRandom r)
    {
        WetSquish(b, ref r, 1.35f, 3.5f, 150f, 800f);
        for (int k = 0; k < 8; k++)
        {
            // Extra gurgles at random moments up to 1.2 s, on top of the slowest wobble of the
            // three squishes.
            Burst(b, ref r, r.Range(0.1f, 1.2f), 0.02f, r.Range(400f, 1200f), 4f, 0.4f);
        }
    }

    private static void Hit(Span<float> b, ref SynthRandom r)
    {
        Thump(b, 0f, 180f, 55f, 0.06f, 1f);
        Burst(b, ref r, 0f, 0.015f, 1500f, 0.8f, 0.8f);
        // A duller burst 5 ms behind the first gives the blow some flesh after its crack.
        Burst(b, ref r, 0.005f, 0.05f, 400f, 1f, 0.5f);
    }

    private static void Bang(Span<float> b, ref SynthRandom r)
    {
        Thump(b, 0f, 120f, 40f, 0.15f, 1f);
        Burst(b, ref r, 0f, 0.08f, 800f, 0.6f, 1f);
        Burst(b, ref r, 0.01f, 0.2f, 2500f, 0.8f, 0.4f);
        for (int k = 0; k < 10; k++)
        {
            // Debris: ten small ringing hits scattered over the half second after the crash.
            Burst(b, ref r, r.Range(0.03f, 0.5f), 0.02f, r.Range(1500f, 5000f), 5f, 0.3f);
        }

        // Drive comes before reverb, so the crash is distorted but its tail is not.
        Dsp.Drive(b, 1.5f);
        Dsp.Reverb(b, 0.6f, 0.3f);
    }

    /// <summary>
    /// One report made of a sharp crack, a lower blast and a thump, all at one time and scaled by
    /// amp. Gunshot uses it once and GunBurst repeats it, each adding its own drive and reverb
    /// afterwards.
    /// </summary>
    private static void Shot(Span<float> b, ref SynthRandom r, float at, float amp)
    {
        Burst(b, ref r, at, 0.012f, 2500f, 0.5f, amp * 1.4f, 0.0005f);
        Burst(b, ref r, at, 0.06f, 700f, 0.6f, amp);
        Thump(b, at, 150f, 45f, 0.08f, amp);
    }

    private static void Gunshot(Span<float> b, ref SynthRandom r)
    {
        Shot(b, ref r, 0f, 1f);
        Dsp.Drive(b, 2f);
        Dsp.Reverb(b, 0.9f, 0.5f);
    }

    private static void GunBurst(Span<float> b, ref SynthRandom r)
    {
        // Twelve shots a second: 28 in all, the last due at 2.25 s, which leaves about 0.35 s for
        // the echo.
        for (float t = 0f; t < 2.3f; t += 1f / 12f)
        {
            // Up to 6 ms of delay and a varying strength keep the shots from sounding like copies.
            Shot(b, ref r, t + r.Range(0f, 0.006f), r.Range(0.75f, 1f));
        }

        Dsp.Drive(b, 2f);
        Dsp.Reverb(b, 0.8f, 0.4f);
    }

    private static void Blast(Span<float> b, ref SynthRandom r)
    {
        var rumble = new StateVariableFilter();
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            float env = Dsp.Hit(t, 0.02f, 1.3f);
            // The cutoff falls quickly from 690 Hz at the start to about 120 Hz after one second,
            // so the roar darkens into a rumble.
            b[i] += rumble.Low(r.NextSigned(), 90f + 600f * MathF.Exp(-t * 3f), 0.9f) * env * 3f;
        }

        Thump(b, 0f, 90f, 25f, 0.6f, 1f);
        Burst(b, ref r, 0f, 0.1f, 1500f, 0.5f, 0.8f);
        Dsp.Drive(b, 3f);
        Dsp.Reverb(b, 0.7f, 0.6f);
    }

    private static void FadeUp(Span<float> b, ref SynthRandom r)
    {
        var filter = new StateVariableFilter();
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            float x = t / 3f;
            float tone = Dsp.Saw(t * (55f + 110f * x * x)) * 0.3f;
            // The band climbs with the square of time, from 200 to 4200 Hz, so most of the rise
            // falls in the second half.
            float hiss = filter.Band(r.NextSigned(), 200f + 4000f * x * x, 1.5f);
            // Squared loudness: halfway through it stands at a quarter, and the peak is kept for
            // the very end.
            b[i] += (tone + hiss) * x * x * Dsp.Gate(t, 3f, 0f, 0.05f);
        }
    }

    // ---- Music ----

    private static void MusicMenu(Span<float> b, ref SynthRandom r)
    {
        // Am, F, Dm, E over sixteen seconds, low and slow.
        float[][] chords =
        [
            [Note(-24), Note(-12), Note(-9), Note(-5)],
            [Note(-28), Note(-16), Note(-12), Note(-9)],
            [Note(-31), Note(-19), Note(-14), Note(-10)],
            [Note(-29), Note(-17), Note(-13), Note(-10)],
        ];
        // One pad more than there are chords: the first chord returns at 15.5 s and fills the
        // tail, so the loop joins A minor to A minor.
        for (int c = 0; c < chords.Length + 1; c++)
        {
            // Each pad starts half a second early and lasts 5 s, so neighbours overlap by one
            // second; the first begins before the clip and is already sounding at 0.
            Pad(b, c * 4f - 0.5f, 5f, chords[c % chords.Length], 700f, 0.8f, 1f);
        }

        var wind = new StateVariableFilter();
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            b[i] += wind.Band(r.NextSigned(), 500f + 250f * MathF.Sin(t * 0.4f), 2f) * 0.12f;
        }

        Dsp.Reverb(b, 0.7f, 0.5f);
    }

    private static void MusicStart(Span<float> b, ref SynthRandom r)
    {
        // Runs from half a second before the clip to 12.5 s, past the 12.25 s that are generated,
        // so neither of its ends falls inside the loop.
        Pad(b, -0.5f, 13f, [Note(-26), Note(-19), Note(-14)], 500f, 0.7f, 1f);
        // The bound lies just past 12 s, so a thump falls exactly on the loop length and matches
        // the one at 0.
        for (float t = 0f; t < 12.2f; t += 0.75f)
        {
            Thump(b, t, 70f, 38f, 0.18f, 0.7f);
        }

        for (float t = 0.375f; t < 12.2f; t += 1.5f)
        {
            // Half of the bells are a semitone higher, a factor of 1.0595. They fall midway
            // between two thumps.
            Bell(b, t, Note(3) * (r.Next01() < 0.5f ? 1f : 1.0595f), 0.4f, 0.08f);
        }

        Dsp.Reverb(b, 0.6f, 0.4f);
    }

    private static void MusicShift(Span<float> b, ref SynthRandom r)
    {
        // A music-box tune a little out of tune, over a soft pad; it still sounds wrong slowed right down.
        int[] melody = [12, 7, 8, 5, 7, 3, 4, 0, 12, 11, 8, 7, 5, 4, 2, 4];
        for (int bar = 0; bar < 2; bar++)
        {
            for (int n = 0; n < melody.Length; n++)
            {
                // Sixteen notes of half a second fill 8 s, so the two rounds make up the 16 s
                // loop.
                float t = bar * 8f + n * 0.5f;
                // At most 0.6 percent, about a tenth of a semitone. One factor serves both bells,
                // so the octave between them stays true.
                float detune = 1f + r.NextSigned() * 0.006f;
                Bell(b, t, Note(melody[n] + 3) * detune, 0.5f, 0.35f);
                Bell(b, t, Note(melody[n] - 9) * detune, 0.4f, 0.08f);
            }
        }

        // The tune's first note, 12 + 3, struck again at the loop length so that the tail contains
        // the next round's opening.
        Bell(b, 16f, Note(15), 0.5f, 0.35f);
        Pad(b, -0.5f, 9f, [Note(-21), Note(-9), Note(-5)], 600f, 0.35f, 1f);
        // Begins a second before the first pad ends at 8.5 s and lasts beyond the tail.
        Pad(b, 7.5f, 9f, [Note(-25), Note(-13), Note(-9)], 600f, 0.35f, 1f);
        Dsp.Reverb(b, 0.6f, 0.35f);
    }

    private static void DroneWarehouse(Span<float> b, ref SynthRandom r)
    {
        var wind = new StateVariableFilter();
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            // 55 and 55.5 Hz drift in and out of step every 2 s, which gives the drone its slow
            // beating.
            float drone = Dsp.Sine(t * 55f) * 0.5f + Dsp.Sine(t * 55.5f) * 0.4f + Dsp.Sine(t * 82.4f) * 0.2f;
            float air = wind.Band(r.NextSigned(), 300f + 200f * MathF.Sin(t * 0.35f), 3f) * (0.25f + 0.15f * MathF.Sin(t * 0.9f));
            b[i] += drone * (0.8f + 0.2f * MathF.Sin(t * 0.5f)) + air;
        }

        for (int k = 0; k < 3; k++)
        {
            // Distant metal: something shifts far away.
            Bell(b, r.Range(1f, 11f), r.Range(180f, 320f), 0.8f, 0.08f);
        }

        Dsp.Reverb(b, 0.6f, 0.6f);
    }

    private static void MusicChase(Span<float> b, ref SynthRandom r)
    {
        // 150 beats a minute: an eighth-note bass ostinato, kicks on the beat, a shrill tremolo above.
        const float beat = 0.4f;
        int[] bass = [-33, -33, -21, -33, -32, -33, -20, -32];
        // Notes of 0.2 s up to 8.2 s: the eight-note pattern fits five times into 8 s, and the two
        // further notes restart it in the tail.
        for (int n = 0; n * beat / 2f < 8.3f; n++)
        {
            float t = n * beat / 2f;
            Tone(b, t, beat / 2f, Note(bass[n % bass.Length]), 0.55f, 0.002f, 0.12f, Dsp.Saw);
            // Even notes are on the beat and get the kick; odd ones get a light tick in between.
            if (n % 2 == 0)
            {
                Thump(b, t, 110f, 45f, 0.07f, 0.9f);
            }
            else
            {
                Burst(b, ref r, t, 0.02f, 6000f, 1f, 0.15f);
            }
        }

        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            // Moves between two notes a semitone apart every 2 s. At 8 s it is back on the first,
            // as the loop's start requires.
            b[i] += Dsp.Sine(t * Note(8 + (int)(t / 2f) % 2)) * (0.5f + 0.5f * Dsp.Square(t * 10f)) * 0.06f;
        }

        Dsp.Lowpass(b, 4000f);
        Dsp.Reverb(b, 0.3f, 0.2f);
    }

    private static void MusicEnd(Span<float> b, ref SynthRandom r)
    {
        float[][] chords =
        [
            [Note(-21), Note(-12), Note(-9), Note(-5)],
            [Note(-26), Note(-14), Note(-10), Note(-7)],
            [Note(-23), Note(-14), Note(-11), Note(-7)],
            [Note(-24), Note(-15), Note(-12), Note(-8)],
        ];
        // As in MusicMenu, the first chord comes round once more, here at 19.5 s, to cover the
        // join at 20 s.
        for (int c = 0; c < chords.Length + 1; c++)
        {
            Pad(b, c * 5f - 0.5f, 6f, chords[c % chords.Length], 900f, 0.7f, 1.2f);
        }

        int[] melody = [3, 2, 0, -2, 0, -5, -4, -5];
        for (int n = 0; n < melody.Length; n++)
        {
            // A bell every 2.4 s from 1 s on, the last at 17.8 s, so no stroke falls near the loop
            // point.
            Bell(b, 1f + n * 2.4f, Note(melody[n] + 3), 0.9f, 0.25f);
        }

        Dsp.Reverb(b, 0.8f, 0.6f);
    }

    private static void StingScare(Span<float> b, ref SynthRandom r)
    {
        // Two pairs a semitone apart, -2 with -1 and 5 with 6, make the chord harsh from its first
        // instant.
        ReadOnlySpan<float> cluster = [Note(-2), Note(-1), Note(5), Note(6), Note(11)];
        foreach (float hz in cluster)
        {
            Tone(b, 0f, 2.3f, hz, 0.35f, 0.005f, 0.7f, Dsp.Saw);
        }

        Burst(b, ref r, 0f, 0.25f, 2000f, 0.4f, 1.2f);
        Thump(b, 0f, 100f, 30f, 0.3f, 1f);
        // Driving the sum instead of single layers makes the saws, noise and thump grind against
        // each other.
        Dsp.Drive(b, 2f);
        Dsp.Reverb(b, 0.7f, 0.4f);
    }

    private static void StingReveal(Span<float> b, ref SynthRandom r)
    {
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            float env = Dsp.Smooth(t / 1.5f) * Dsp.Gate(t, 4f, 0f, 1.5f);
            // Shrinks from 1 to 0.94 over the 4 s, so both tones sag together and keep their
            // interval.
            float bend = 1f - 0.06f * Dsp.Smooth(t / 4f);
            b[i] += (Dsp.Saw(t * 41.2f * bend) * 0.5f + Dsp.Sine(t * 61.7f * bend) * 0.4f) * env;
        }

        // Placed before the thump, so the filter darkens the two tones only and the blow keeps its
        // attack.
        Dsp.Lowpass(b, 800f);
        Thump(b, 0f, 60f, 30f, 0.8f, 0.8f);
        Dsp.Reverb(b, 0.7f, 0.5f);
    }
}
