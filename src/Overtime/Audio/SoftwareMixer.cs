/*
 * Keeps clips and channels in two lists and hands out list indexes as handles. AddClip gives a
 * clip handle, Open binds it to a channel, the setters and Start change that channel's fields, and
 * Render reads them, so a change is heard from the next block on. RenderBlock sums the running
 * channels into shared dry and send buffers, lets the reverb add its tail, then applies master
 * volume and limiter. A channel stays open after its sound ends and is reusable only once Close
 * returns its handle.
 */
using Overtime.Platform.Audio;

namespace Overtime.Audio;

/// <summary>
/// The game's own mixer: every channel resampled to the output rate, filtered and weighted per ear, summed per
/// group under the master, with a send into one room reverb; a soft limit at the end keeps the sum from
/// clipping. All buffers are made up front, so rendering allocates nothing.
/// </summary>
public sealed class SoftwareMixer
{
    /// <summary>The rate of what the mixer writes, and of the stream and the recording it feeds.</summary>
    public const int OutputRate = 48000;

    /// <summary>The most frames rendered in one go; longer requests are split.</summary>
    public const int BlockFrames = 1024;

    private const int GroupCount = 4;

    /// <summary>
    /// Index 0 holds a null filler in both lists, so the first handle given out is 1 and
    /// RenderBlock starts counting there.
    /// </summary>
    private readonly List<Clip> _clips = [null!];
    private readonly List<Channel> _channels = [null!];
    /// <summary>
    /// Handles of closed channels; Open takes the one closed last before it grows the list.
    /// </summary>
    private readonly Stack<int> _free = new();
    private readonly float[] _groupVolumes = [1f, 1f, 1f, 1f];
    private readonly float[] _dryLeft = new float[BlockFrames];
    private readonly float[] _dryRight = new float[BlockFrames];
    private readonly float[] _send = new float[BlockFrames];
    private readonly RoomReverbFilter _reverb = new(OutputRate);
    private float _master = 1f;

    public float MasterVolume
    {
        get => _master;
        // Math.Clamp lets NaN through, and one NaN would spoil every sample it multiplies, so NaN
        // becomes silence.
        set => _master = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public ReverbSettings Reverb
    {
        get => _reverb.Settings;
        set => _reverb.Settings = value;
    }

    public float GroupVolume(SoundGroup group) => _groupVolumes[(int)group % GroupCount];

    public void SetGroupVolume(SoundGroup group, float volume) =>
        _groupVolumes[(int)group % GroupCount] = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    /// <summary>Takes a mono clip (copied) at its own rate; returns its handle.</summary>
    public int AddClip(ReadOnlySpan<float> samples, int sampleRate)
    {
        _clips.Add(new Clip(samples.ToArray(), sampleRate));
        return _clips.Count - 1;
    }

    public int Open(int clip, bool loop)
    {
        // A new object for each opening, so no volume, pitch or filter state is inherited from the
        // slot's former user. The channel is silent until Start sets Running.
        var channel = new Channel { Open = true, Clip = _clips[clip], Loop = loop };
        if (_free.Count > 0)
        {
            int id = _free.Pop();
            _channels[id] = channel;
            return id;
        }
        _channels.Add(channel);
        return _channels.Count - 1;
    }

    public void Close(int channel)
    {
        // A second Close finds Open false and does nothing; pushing the handle twice would let two
        // later Opens share one slot. After Close a handle may soon name another sound, so callers
        // must drop it.
        if (_channels[channel] is { Open: true })
        {
            _channels[channel] = Channel.Closed;
            _free.Push(channel);
        }
    }

    public void Start(int channel)
    {
        var c = _channels[channel];
        c.Position = 0;
        c.Running = true;
        c.Paused = false;
        // A sound starts at its place, not glided in from the last one.
        c.LeftNow = c.LeftGain * c.Volume;
        c.RightNow = c.RightGain * c.Volume;
        // The low-pass memory goes too, or the end of the previous run would leak into the first
        // samples.
        c.LowLeft = 0f;
        c.LowRight = 0f;
    }

    /// <summary>
    /// Position and filter state stay as they are, so Resume goes on from the same sample.
    /// </summary>
    public void Pause(int channel) => _channels[channel].Paused = true;

    public void Resume(int channel) => _channels[channel].Paused = false;

    /// <summary>
    /// Only Start sets Running again, and it rewinds, so a stopped sound cannot be resumed midway.
    /// </summary>
    public void Stop(int channel) => _channels[channel].Running = false;

    public void SetVolume(int channel, float volume) => _channels[channel].Volume = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    /// <summary>
    /// The lower bound keeps the read step above zero, so a one-shot does reach its end; infinities
    /// and NaN fall back to normal speed.
    /// </summary>
    public void SetPitch(int channel, float pitch) => _channels[channel].Pitch = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.01f, 3f) : 1f;

    public void SetPlacement(int channel, in SoundPlacement placement, SoundGroup group)
    {
        var c = _channels[channel];
        c.LeftGain = placement.GainLeft;
        c.RightGain = placement.GainRight;
        c.CoefLeft = Coefficient(placement.CutoffLeft);
        c.CoefRight = Coefficient(placement.CutoffRight);
        c.Send = placement.ReverbSend;
        c.Group = (int)group % GroupCount;
    }

    /// <summary>Both ears get the average of the two.</summary>
    public bool Mono { get; set; }

    /// <summary>Mixes the next frames into `stereo` (left, right interleaved; its length is twice the frames).</summary>
    public void Render(Span<float> stereo)
    {
        // A request for 2500 frames is rendered as 1024, 1024 and 452, since the scratch buffers
        // hold one block.
        int frames = stereo.Length / 2;
        for (int done = 0; done < frames;)
        {
            int n = Math.Min(BlockFrames, frames - done);
            RenderBlock(stereo.Slice(done * 2, n * 2), n);
            done += n;
        }
    }

    private void RenderBlock(Span<float> stereo, int n)
    {
        var left = _dryLeft.AsSpan(0, n);
        var right = _dryRight.AsSpan(0, n);
        var send = _send.AsSpan(0, n);
        // Channels and reverb add to these buffers, so what the last block left must go first.
        left.Clear();
        right.Clear();
        send.Clear();
        for (int i = 1; i < _channels.Count; i++)
        {
            var c = _channels[i];
            if (c.Open && c.Running && !c.Paused)
            {
                MixChannel(c, left, right, send);
            }
        }
        // Runs even when no channel plays, so a tail can ring out, and before master and limiter,
        // so both act on the wet sound too.
        _reverb.Process(send, left, right);
        float master = _master;
        if (Mono)
        {
            for (int k = 0; k < n; k++)
            {
                float both = Limit((left[k] + right[k]) * 0.5f * master);
                stereo[2 * k] = both;
                stereo[(2 * k) + 1] = both;
            }
            return;
        }
        for (int k = 0; k < n; k++)
        {
            stereo[2 * k] = Limit(left[k] * master);
            stereo[(2 * k) + 1] = Limit(right[k] * master);
        }
    }

    private void MixChannel(Channel c, Span<float> left, Span<float> right, Span<float> send)
    {
        var data = c.Clip.Samples;
        int length = data.Length;
        // With no samples even index 0 would be out of range, so an empty clip counts as finished
        // at once.
        if (length == 0)
        {
            c.Running = false;
            return;
        }
        float group = _groupVolumes[c.Group];
        float volume = c.Volume * group;
        float leftTo = c.LeftGain * volume;
        float rightTo = c.RightGain * volume;
        // The send is taken before the ear filters and gains, so the room hears a source
        // regardless of which side it is on.
        float sendGain = c.Send * volume;
        int n = left.Length;
        // Gains glide to their new values over the block, so a moving source does not crackle.
        float leftStep = (leftTo - c.LeftNow) / n;
        float rightStep = (rightTo - c.RightNow) / n;
        float gl = c.LeftNow;
        float gr = c.RightNow;
        float al = c.CoefLeft;
        float ar = c.CoefRight;
        float yl = c.LowLeft;
        float yr = c.LowRight;
        // A double, because a float position would run out of fraction bits in a long clip and the
        // interpolation would turn coarse.
        double pos = c.Position;
        // Clip samples per output frame: a 44100 Hz clip at pitch 1 moves 44100 / 48000 = 0.91875
        // a frame.
        double step = c.Pitch * (double)c.Clip.Rate / OutputRate;
        bool loop = c.Loop;
        for (int k = 0; k < n; k++)
        {
            int index = (int)pos;
            float frac = (float)(pos - index);
            // Past the last sample a loop blends towards its first one, while a one-shot holds the
            // last.
            int next = index + 1 < length ? index + 1 : (loop ? 0 : index);
            float s = data[index] + ((data[next] - data[index]) * frac);
            gl += leftStep;
            gr += rightStep;
            // One-pole low-pass: a coefficient of 1 passes the sample unchanged, a smaller one
            // follows it more slowly.
            yl += al * (s - yl);
            yr += ar * (s - yr);
            left[k] += yl * gl;
            right[k] += yr * gr;
            send[k] += s * sendGain;
            pos += step;
            if (pos >= length)
            {
                if (!loop)
                {
                    c.Running = false;
                    break;
                }
                // Keeps the fraction, and copes with a step longer than the clip: length 2 and
                // position 5.5 give 5.5 - 2 * 2 = 1.5.
                pos -= length * Math.Floor(pos / length);
            }
        }
        c.Position = pos;
        // Set to the target itself, so rounding in the summed steps does not carry into the next
        // block.
        c.LeftNow = leftTo;
        c.RightNow = rightTo;
        c.LowLeft = yl;
        c.LowRight = yr;
    }

    /// <summary>Straight up to 0.8, then bent smoothly towards 1, never past it.</summary>
    private static float Limit(float x)
    {
        const float knee = 0.8f;
        float a = MathF.Abs(x);
        if (a <= knee)
        {
            return x;
        }
        float over = (a - knee) / (1f - knee);
        // An input of 1 gives over = 1 and comes out as 0.8 + 0.2 * 0.5 = 0.9; an input of 1.8
        // gives about 0.967.
        float bent = knee + ((1f - knee) * (over / (1f + over)));
        return x < 0f ? -bent : bent;
    }

    /// <summary>
    /// Turns a cutoff in Hz into the one-pole weight: 1000 Hz gives 1 - exp(-0.131), about 0.12. An
    /// open cutoff gives exactly 1, which switches the filter off.
    /// </summary>
    private static float Coefficient(float cutoff) =>
        cutoff >= SoundPlacement.OpenCutoff ? 1f : 1f - MathF.Exp(-2f * MathF.PI * MathF.Max(20f, cutoff) / OutputRate);

    private sealed record Clip(float[] Samples, int Rate);

    private sealed class Channel
    {
        /// <summary>
        /// Shared by all closed slots. Setters called on a closed handle write here without being
        /// heard, because Open stays false.
        /// </summary>
        public static readonly Channel Closed = new();

        public bool Open;
        public Clip Clip = null!;
        public bool Loop;
        public bool Running;
        public bool Paused;
        public double Position;
        public float Volume = 1f;
        public float Pitch = 1f;
        public float LeftGain = 1f;
        public float RightGain = 1f;
        public float CoefLeft = 1f;
        public float CoefRight = 1f;
        public float Send;
        public int Group;
        public float LeftNow;
        public float RightNow;
        public float LowLeft;
        public float LowRight;
    }
}
