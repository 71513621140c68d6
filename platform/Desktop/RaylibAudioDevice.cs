using System.Numerics;
using Paradrop.Engine;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Paradrop.Desktop;

/// <summary>
/// Sound output on raylib's audio device. Each clip is uploaded once; a source's own voice and its
/// one-shots play on aliases of that upload, so one clip can sound many times at once. Volumes
/// fall off with the distance between the source and the listener (the object tagged
/// "AudioListener", else the main camera); the listener volume is raylib's master volume.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    sealed class ClipData
    {
        public WeakReference<AudioClip> Owner = null!;
        public RL.Sound Sound;
        public readonly List<RL.Sound> Aliases = new();
    }

    sealed class Voice
    {
        public AudioSource Source = null!;
        public AudioClip Clip = null!;
        public RL.Sound Sound;
        public float Volume, Pitch;
        public bool Loop, OneShot;
    }

    const int MaxAliasesPerClip = 12;
    int plays;
    readonly List<Voice> voices = new();
    readonly List<ClipData> clips = new();
    Vector3 listener;
    Quaternion listenerRot = Quaternion.Identity;

    [System.Runtime.InteropServices.DllImport("libasound.so.2")]
    static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void IgnoreAlsaError(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }

    public static RaylibAudioDevice? TryOpen()
    {
        // Without a sound card ALSA prints a screenful of errors; the one line below says it all.
        if (OperatingSystem.IsLinux())
        {
            try { snd_lib_error_set_handler(&IgnoreAlsaError); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        SetTraceLogLevel(RL.TraceLogLevel.Error);
        InitAudioDevice();
        SetTraceLogLevel(RL.TraceLogLevel.Warning);
        if (!IsAudioDeviceReady())
        {
            Log.Warning("no audio device: the game runs silent");
            return null;
        }
        return new RaylibAudioDevice();
    }

    public float ListenerVolume { set => SetMasterVolume(Mathf.Clamp01(value)); }

    ClipData? Data(AudioClip clip)
    {
        if (clip.DeviceHandle is ClipData d) return d;
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0) return null;
        fixed (short* s = clip.Samples)
        {
            var wave = new RL.Wave
            {
                SampleCount = (uint)(clip.Samples.Length / clip.Channels),
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = s,
            };
            d = new ClipData { Owner = new(clip), Sound = LoadSoundFromWave(wave) };
        }
        clip.DeviceHandle = d;
        clips.Add(d);
        return d;
    }

    /// <summary>Whether the sound is the clip's upload or one of its aliases.</summary>
    static bool Owns(ClipData d, RL.Sound s)
    {
        if (s.Stream.Buffer == d.Sound.Stream.Buffer) return true;
        foreach (var a in d.Aliases) if (a.Stream.Buffer == s.Stream.Buffer) return true;
        return false;
    }

    /// <summary>A voice of the clip that is free now: the upload itself, an idle alias, or a new alias.</summary>
    RL.Sound FreeVoice(ClipData d)
    {
        bool Busy(RL.Sound s)
        {
            if (IsSoundPlaying(s)) return true;
            foreach (var v in voices) if (v.Sound.Stream.Buffer == s.Stream.Buffer) return true;
            return false;
        }
        if (!Busy(d.Sound)) return d.Sound;
        foreach (var a in d.Aliases) if (!Busy(a)) return a;
        if (d.Aliases.Count < MaxAliasesPerClip)
        {
            var a = LoadSoundAlias(d.Sound);
            d.Aliases.Add(a);
            return a;
        }
        // All voices busy: cut the oldest one-shot of this clip.
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (!v.OneShot) continue;
            if (Owns(d, v.Sound))
            {
                StopSound(v.Sound);
                voices.RemoveAt(i);
                return v.Sound;
            }
        }
        return d.Aliases[0];
    }

    public void Play(AudioSource source, AudioClip clip, float volume, float pitch, bool loop, bool oneShot)
    {
        var d = Data(clip);
        if (d == null) return;
        if (!oneShot) StopMain(source);
        plays++;
        var v = new Voice { Source = source, Clip = clip, Volume = volume, Pitch = pitch, Loop = loop, OneShot = oneShot };
        v.Sound = FreeVoice(d);
        voices.Add(v);
        Apply(v);
        PlaySound(v.Sound);
    }

    void StopMain(AudioSource source)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
            if (ReferenceEquals(voices[i].Source, source) && !voices[i].OneShot) { StopSound(voices[i].Sound); voices.RemoveAt(i); }
    }

    public void Stop(AudioSource source)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
            if (ReferenceEquals(voices[i].Source, source)) { StopSound(voices[i].Sound); voices.RemoveAt(i); }
    }

    public void Update(AudioSource source, float volume, float pitch)
    {
        foreach (var v in voices)
            if (ReferenceEquals(v.Source, source) && !v.OneShot) { v.Volume = volume; v.Pitch = pitch; }
    }

    /// <summary>Once a frame: follows the listener and the sources, restarts loops, drops finished voices.</summary>
    public void Tick(Runtime rt)
    {
        var lo = FindListener(rt.Scenes.Active) ?? FindListener(rt.Scenes.Persistent);
        var cam = lo == null ? Camera.Main : null;
        if (lo != null) { listener = lo.Transform.Position; listenerRot = lo.Transform.Rotation; }
        else if (cam != null) { listener = cam.Transform.Position; listenerRot = cam.Transform.Rotation; }
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            var src = v.Source;
            bool alive = !src.IsDestroyed && src.GameObject.ActiveInHierarchy;
            if (!v.OneShot)
            {
                alive &= src.IsPlaying;
                if (alive) { v.Volume = src.Mute ? 0f : Mathf.Clamp01(src.Volume); v.Pitch = src.Pitch; v.Loop = src.Loop; }
            }
            if (!alive) { StopSound(v.Sound); voices.RemoveAt(i); continue; }
            if (!IsSoundPlaying(v.Sound))
            {
                if (v.Loop && !v.OneShot) PlaySound(v.Sound);
                else { voices.RemoveAt(i); continue; }
            }
            Apply(v);
        }
    }

    /// <summary>An active object tagged "AudioListener" (without the look-up's allocation, every frame).</summary>
    static GameObject? FindListener(Scene scene)
    {
        var objs = scene.Objects;
        for (int i = 0; i < objs.Count; i++)
            if (objs[i].Tag == "AudioListener" && objs[i].ActiveInHierarchy && !objs[i].IsDestroyed) return objs[i];
        return null;
    }

    void Apply(Voice v)
    {
        var src = v.Source;
        float gain = v.Volume;
        float pan = 0.5f;
        if (src.SpatialBlend > 0f && !src.IsDestroyed)
        {
            var to = src.Transform.Position - listener;
            float dist = to.Length();
            float min = MathF.Max(0.01f, src.MinDistance), max = MathF.Max(min, src.MaxDistance);
            // Inverse-distance roll-off from the near distance, silent beyond the far distance.
            float att = dist <= min ? 1f : dist >= max ? 0f : min / dist;
            float blend = Mathf.Clamp01(src.SpatialBlend);
            gain *= 1f - blend + blend * att;
            if (dist > 1e-3f)
            {
                var right = Vector3.Transform(Vector3.UnitX, listenerRot);
                // raylib: 0.5 centre, larger values to the left.
                pan = 0.5f - 0.5f * blend * Vector3.Dot(to / dist, right) * 0.8f;
            }
        }
        SetSoundVolume(v.Sound, Mathf.Clamp01(gain));
        SetSoundPitch(v.Sound, Math.Clamp(MathF.Abs(v.Pitch), 0.05f, 4f));
        SetSoundPan(v.Sound, Mathf.Clamp01(pan));
    }

    /// <summary>Frees the sounds of clips the game no longer holds (and that are not sounding).</summary>
    public void Sweep()
    {
        for (int i = clips.Count - 1; i >= 0; i--)
        {
            var d = clips[i];
            if (d.Owner.TryGetTarget(out _)) continue;
            bool busy = false;
            foreach (var v in voices) if (Owns(d, v.Sound)) { busy = true; break; }
            if (busy) continue;
            foreach (var a in d.Aliases) UnloadSoundAlias(a);
            UnloadSound(d.Sound);
            clips.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        if (Runtime.CurrentOrNull != null) Log.Info($"sound: {plays} sounds played from {clips.Count} clips");
        foreach (var v in voices) StopSound(v.Sound);
        voices.Clear();
        foreach (var d in clips)
        {
            foreach (var a in d.Aliases) UnloadSoundAlias(a);
            UnloadSound(d.Sound);
        }
        clips.Clear();
        CloseAudioDevice();
    }
}
