namespace Paradrop.Engine;

/// <summary>The frame clock of the current runtime.</summary>
public static class Time
{
    static Clock C => Runtime.Current.Clock;
    /// <summary>Scaled seconds of the current frame (inside a physics step: the fixed step).</summary>
    public static float DeltaTime => C.InFixedStep ? C.FixedDeltaTime : C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    /// <summary>Scaled seconds since the runtime started.</summary>
    public static float TimeSinceStart => C.Time;
    public static float UnscaledTime => C.UnscaledTime;
    public static float FixedTime => C.FixedTime;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value < 0f ? 0f : value; }
    public static float FixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value > 0f ? value : C.FixedDeltaTime; }
    public static int FrameCount => C.FrameCount;
}

public sealed class Clock
{
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float Time;
    public float UnscaledTime;
    public float FixedTime;
    public float TimeScale = 1f;
    public float FixedDeltaTime = 0.02f;
    public int FrameCount;
    public bool InFixedStep;
    /// <summary>Longest frame the simulation accepts, so a stall does not run hundreds of physics steps.</summary>
    public float MaximumDeltaTime = 1f / 3f;
    internal float FixedAccumulator;
}
