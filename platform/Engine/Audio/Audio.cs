using System.Numerics;

namespace Paradrop.Engine;

/// <summary>A sound: mono or stereo 16-bit PCM generated or loaded at start.</summary>
public sealed class AudioClip
{
    public readonly string Name;
    public readonly short[] Samples;
    public readonly int SampleRate;
    public readonly int Channels;
    /// <summary>Backend data (the uploaded sound), owned by the desktop audio device.</summary>
    public object? DeviceHandle;

    public AudioClip(string name, short[] samples, int sampleRate = 22050, int channels = 1)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = Math.Max(1, channels);
    }

    /// <summary>Length in seconds.</summary>
    public float Length => SampleRate <= 0 ? 0f : (float)Samples.Length / Channels / SampleRate;
    public override string ToString() => Name;
}

/// <summary>A sound the game asked for, as the headless runtime records it and a device plays it.</summary>
public readonly record struct AudioEvent(int Frame, string Clip, string Source, float Volume, float Pitch, bool Loop, bool OneShot, Vector3 Position);

/// <summary>What a desktop sound device does; absent when headless or without a sound card.</summary>
public interface IAudioDevice
{
    void Play(AudioSource source, AudioClip clip, float volume, float pitch, bool loop, bool oneShot);
    void Stop(AudioSource source);
    void Update(AudioSource source, float volume, float pitch);
    float ListenerVolume { set; }
}

/// <summary>The runtime's sound state: the listener volume, the sources, what was played.</summary>
public sealed class AudioSystem
{
    public IAudioDevice? Device;
    public readonly List<AudioEvent> Played = new();
    public int MaxRecorded = 5000;
    float listenerVolume = 1f;
    internal readonly List<AudioSource> sources = new();

    /// <summary>The global listener volume 0..1.</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set { listenerVolume = Mathf.Clamp01(value); if (Device != null) Device.ListenerVolume = listenerVolume; }
    }

    internal void Record(AudioEvent e)
    {
        if (Played.Count >= MaxRecorded) Played.RemoveRange(0, MaxRecorded / 2);
        Played.Add(e);
    }

    internal void Tick(float realDt)
    {
        for (int i = 0; i < sources.Count; i++) sources[i].Advance(realDt);
    }

    public IReadOnlyList<AudioSource> Sources => sources;
}

/// <summary>The global listener volume.</summary>
public static class AudioListener
{
    public static float Volume { get => Runtime.Current.Audio.ListenerVolume; set => Runtime.Current.Audio.ListenerVolume = value; }
}

/// <summary>
/// A positional sound source. It knows whether it is playing from the clip's length and pitch, so
/// the game behaves the same with and without a sound device.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    public bool PlayOnAwake;
    public bool Mute;
    /// <summary>0 = flat (2D), 1 = fully positional.</summary>
    public float SpatialBlend;
    public float MinDistance = 1f;
    public float MaxDistance = 500f;

    float playTime = -1f;
    float playLength;
    readonly List<float> oneShotsLeft = new();

    public bool IsPlaying => playTime >= 0f && (Loop || playTime < playLength);
    public float Time { get => playTime < 0 ? 0 : playTime; set { if (playTime >= 0) playTime = value; } }
    public int OneShotsPlaying => oneShotsLeft.Count;

    AudioSystem Sys => GameObject.Runtime.Audio;

    public override void Awake()
    {
        Sys.sources.Add(this);
        if (PlayOnAwake && Clip != null) Play();
    }

    public override void OnDestroy()
    {
        Stop();
        Sys.sources.Remove(this);
    }

    public override void OnDisable() => Stop();

    public void Play()
    {
        if (Clip == null) return;
        if (!GameObject.ActiveInHierarchy) return;
        playTime = 0f;
        playLength = Clip.Length / MathF.Max(0.01f, MathF.Abs(Pitch));
        Sys.Record(new AudioEvent(GameObject.Runtime.Clock.FrameCount, Clip.Name, GameObject.Name, EffectiveVolume(1f), Pitch, Loop, false, Transform.Position));
        Sys.Device?.Play(this, Clip, EffectiveVolume(1f), Pitch, Loop, false);
    }

    /// <summary>Plays a clip over whatever else plays, at a volume scale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !GameObject.ActiveInHierarchy) return;
        oneShotsLeft.Add(clip.Length / MathF.Max(0.01f, MathF.Abs(Pitch)));
        Sys.Record(new AudioEvent(GameObject.Runtime.Clock.FrameCount, clip.Name, GameObject.Name, EffectiveVolume(volumeScale), Pitch, false, true, Transform.Position));
        Sys.Device?.Play(this, clip, EffectiveVolume(volumeScale), Pitch, false, true);
    }

    public void Stop()
    {
        if (playTime < 0f && oneShotsLeft.Count == 0) return;
        playTime = -1f;
        oneShotsLeft.Clear();
        Sys.Device?.Stop(this);
    }

    public void Pause() => Stop();

    float EffectiveVolume(float scale) => Mute ? 0f : Mathf.Clamp01(Volume) * scale;

    internal void Advance(float dt)
    {
        if (playTime >= 0f)
        {
            playTime += dt;
            if (Loop && playLength > 0f && playTime >= playLength) playTime %= playLength;
        }
        for (int i = oneShotsLeft.Count - 1; i >= 0; i--)
        {
            oneShotsLeft[i] -= dt;
            if (oneShotsLeft[i] <= 0f) oneShotsLeft.RemoveAt(i);
        }
    }
}
