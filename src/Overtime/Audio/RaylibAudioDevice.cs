/*
 * Drives raylib through integer handles, which are indices into a clip list and a channel list.
 * LoadClip prepares a clip once; OpenChannel then binds a channel to it, as a music stream if the
 * channel loops a streamed clip and as a sound alias otherwise. The playback commands look up the
 * channel and branch on that kind, since raylib has separate calls for each. Music channels also
 * need FeedStreams called regularly. Channels borrow memory their clip owns, so they must be
 * closed before the clips are unloaded.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Overtime.Audio;

/// <summary>
/// Raylib's audio output. One-shot clips are sounds with an alias per channel; looping clips are music streams
/// decoded from a WAV image in memory, because raylib loops only streams without a gap.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private readonly List<LoadedClip> clips = [null!];
    /// <summary>
    /// Slot 0 is a placeholder, so real handles start at 1 and AudioVoice can use 0 for "no
    /// channel".
    /// </summary>
    private readonly List<Channel> channels = [default];
    /// <summary>
    /// Closed slots are handed out again: with 1, 2 and 3 open, closing 2 makes the next
    /// OpenChannel return 2. A handle must therefore not be used after its close.
    /// </summary>
    private readonly Stack<int> freeChannels = new();
    private readonly List<int> streaming = [];
    private bool disposed;

    private RaylibAudioDevice()
    {
    }

    private sealed class LoadedClip
    {
        public Sound Sound;
        public bool Streamed;
        /// <summary>
        /// Unmanaged memory owned by this clip until Dispose; null unless the clip is streamed.
        /// </summary>
        public byte* WavImage;
        public int WavSize;
    }

    /// <summary>
    /// Being a struct, a channel read from the list is a copy, so changes must be stored back.
    /// IsMusic tells which of Sound and Music is valid.
    /// </summary>
    private struct Channel
    {
        public bool Open;
        public bool IsMusic;
        public Sound Sound;
        public Music Music;
    }

    public bool IsReady => !disposed;

    /// <summary>Opens the default output, or returns null when there is none.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        // A missing native library is treated like a missing output: the caller gets null instead
        // of an exception.
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                return null;
            }
        }
        catch (DllNotFoundException)
        {
            return null;
        }

        return new RaylibAudioDevice();
    }

    public int LoadClip(string name, ReadOnlySpan<float> samples, int sampleRate, bool streamed)
    {
        var pcm = Dsp.ToPcm16(samples);
        var clip = new LoadedClip { Streamed = streamed };
        // The array is pinned just for the load, because raylib copies the samples into its own
        // buffer.
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)sampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // Streamed clips get a sound too, since OpenChannel falls back to an alias when such a
            // clip is opened without looping.
            clip.Sound = Raylib.LoadSoundFromWave(wave);
        }

        if (streamed)
        {
            // The decoder reads this image for as long as any stream of the clip lives, so it is never moved.
            clip.WavSize = WavFile.SizeFor(pcm.Length);
            clip.WavImage = (byte*)NativeMemory.Alloc((nuint)clip.WavSize);
            WavFile.Write(pcm, sampleRate, new Span<byte>(clip.WavImage, clip.WavSize));
        }

        clips.Add(clip);
        return clips.Count - 1;
    }

    public int OpenChannel(int clip, bool loop)
    {
        var source = clips[clip];
        var channel = new Channel { Open = true };
        if (loop && source.Streamed)
        {
            // raylib chooses its decoder by this extension and reads it as a C string, hence the
            // closing zero.
            ReadOnlySpan<byte> type = ".wav\0"u8;
            fixed (byte* fileType = type)
            {
                channel.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)fileType, source.WavImage, source.WavSize);
            }

            channel.Music.Looping = true;
            channel.IsMusic = true;
        }
        else
        {
            channel.Sound = Raylib.LoadSoundAlias(source.Sound);
        }

        int id;
        if (freeChannels.Count > 0)
        {
            id = freeChannels.Pop();
            channels[id] = channel;
        }
        else
        {
            channels.Add(channel);
            id = channels.Count - 1;
        }

        if (channel.IsMusic)
        {
            streaming.Add(id);
        }

        return id;
    }

    public void CloseChannel(int channel)
    {
        var c = channels[channel];
        // Without this check a second close would push the slot twice, and two later channels
        // would share one handle.
        if (!c.Open)
        {
            return;
        }

        if (c.IsMusic)
        {
            Raylib.StopMusicStream(c.Music);
            Raylib.UnloadMusicStream(c.Music);
            // Must leave the list with the unload, or FeedStreams would update a freed stream.
            streaming.Remove(channel);
        }
        else
        {
            Raylib.StopSound(c.Sound);
            // Frees the alias alone; the samples stay with the clip's sound for other channels.
            Raylib.UnloadSoundAlias(c.Sound);
        }

        channels[channel] = default;
        freeChannels.Push(channel);
    }

    public void Start(int channel)
    {
        var c = channels[channel];
        if (c.IsMusic)
        {
            // Stopping rewinds the stream; playing alone would carry on from the old position.
            // PlaySound restarts from the beginning by itself.
            Raylib.StopMusicStream(c.Music);
            Raylib.PlayMusicStream(c.Music);
        }
        else
        {
            Raylib.PlaySound(c.Sound);
        }
    }

    public void Pause(int channel)
    {
        var c = channels[channel];
        if (c.IsMusic)
        {
            Raylib.PauseMusicStream(c.Music);
        }
        else
        {
            Raylib.PauseSound(c.Sound);
        }
    }

    public void Resume(int channel)
    {
        var c = channels[channel];
        if (c.IsMusic)
        {
            Raylib.ResumeMusicStream(c.Music);
        }
        else
        {
            Raylib.ResumeSound(c.Sound);
        }
    }

    public void Stop(int channel)
    {
        var c = channels[channel];
        if (c.IsMusic)
        {
            Raylib.StopMusicStream(c.Music);
        }
        else
        {
            Raylib.StopSound(c.Sound);
        }
    }

    public void SetVolume(int channel, float volume)
    {
        var c = channels[channel];
        if (c.IsMusic)
        {
            Raylib.SetMusicVolume(c.Music, volume);
        }
        else
        {
            Raylib.SetSoundVolume(c.Sound, volume);
        }
    }

    public void SetPitch(int channel, float pitch)
    {
        var c = channels[channel];
        if (c.IsMusic)
        {
            Raylib.SetMusicPitch(c.Music, pitch);
        }
        else
        {
            Raylib.SetSoundPitch(c.Sound, pitch);
        }
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    public void FeedStreams()
    {
        // Each update refills the stream's buffers as they are played out; if the calls lapse,
        // looping sound breaks up.
        for (int i = 0; i < streaming.Count; i++)
        {
            Raylib.UpdateMusicStream(channels[streaming[i]].Music);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        // Channels go first, as aliases share the clips' samples and streams read their WAV
        // images. Slots already closed are skipped inside CloseChannel.
        for (int i = 1; i < channels.Count; i++)
        {
            CloseChannel(i);
        }

        for (int i = 1; i < clips.Count; i++)
        {
            Raylib.UnloadSound(clips[i].Sound);
            if (clips[i].WavImage != null)
            {
                NativeMemory.Free(clips[i].WavImage);
            }
        }

        clips.RemoveRange(1, clips.Count - 1);
        Raylib.CloseAudioDevice();
        disposed = true;
    }
}
