/*
 * Builds clips by layering: the helpers at the bottom turn noise, tones and FM into clicks, thuds,
 * whooshes and cries, and Generate picks their numbers, joins them with Seq or Mix and passes the
 * result to Add, which sets the level and registers the clip. Signal operations change the signal
 * they are called on and return it for chaining, which is why some steps ignore the result and
 * others take a Copy first. Nothing is held between clips; noise is fixed by its seed, so the same
 * seed and settings give the same sound again.
 */
using Paradrop.Engine;

namespace Paradrop.Game.Content;

/// <summary>
/// The game's sounds, synthesised at load: short deterministic PCM clips (22.05 kHz mono).
/// Variants of one sound share a prefix and end in a number ("StepGrass1".."StepGrass4").
/// </summary>
internal static class ContentSounds
{
    public static void Generate(ContentKit kit)
    {
        // Normalising comes last, so gains inside a sound only set the balance between its layers,
        // and peak alone decides how loud the finished clip is. Lower values, such as 0.4 for
        // crawling, keep quiet sounds below the 0.9 that guns use.
        void Add(string name, Signal s, float peak = 0.9f) => kit.Add(s.Normalize(peak).ToClip(name));

        // ---- guns: each its own body, crack and tail ----
        Add("ShotAssaultRifle", Shot(1, 0.45f, 4200, 700, 120, 45, 0.9f, 0.12f));
        // Against the rifle, the pistol is shorter, its crack and thump start higher and its drive
        // is lower. The shotgun below goes the other way: a dull 2600 Hz crack, a thump falling to
        // 32 Hz and a long tail.
        Add("ShotPistol", Shot(2, 0.32f, 5200, 1300, 170, 75, 0.6f, 0.06f));
        Add("ShotShotgun", Shot(3, 0.85f, 2600, 280, 85, 32, 1.3f, 0.22f));
        Add("ShotSniperRifle", Shot(4, 1.3f, 6500, 500, 100, 38, 1.1f, 0.35f).Echo(0.28f, 0.35f, 0.4f));
        Add("ShotSMG", Shot(5, 0.22f, 6000, 1600, 200, 90, 0.5f, 0.05f));
        Add("ShotRocketLauncher", Rocket());
        Add("ShotBow", Bow());
        Add("ShotSentry", Shot(6, 0.25f, 3500, 1200, 140, 60, 0.7f, 0.05f).Mix(Metal(0.2f, 1400, 2.1f, 8, 0.08f), 0, 0.4f));
        // Built without Shot: a square wave falls tenfold, from 1800 to 180 Hz, while a 30 ms
        // burst of high noise marks the start.
        Add("ShotOrb", Signal.Tone(0.3f, Wave.Square, 1800, 180).Percussive(0.002f, 0.09f).LowPass(5000).Mix(Signal.Noise(0.3f, 12).HighPass(3000).Percussive(0.001f, 0.03f), 0, 0.3f));

        // ---- handling ----
        Add("ReloadRifle", Seq(1.6f, (0.10f, Click(21, 1.0f)), (0.18f, Slide(22, 0.25f)), (0.85f, Slide(23, 0.2f)), (1.0f, Click(24, 1.3f)), (1.35f, Click(25, 0.8f))));
        Add("ReloadPistol", Seq(1.2f, (0.08f, Click(31, 0.9f)), (0.6f, Click(32, 1.2f)), (0.9f, Slide(33, 0.18f)), (1.05f, Click(34, 1f))));
        Add("ReloadSniperRifle", Seq(1.5f, (0.05f, Click(41, 0.7f)), (0.2f, Slide(42, 0.3f)), (0.7f, Click(43, 1.2f)), (1.1f, Slide(44, 0.25f)), (1.35f, Click(45, 0.8f))));
        Add("ReloadSMG", Seq(1.1f, (0.06f, Click(51, 1f)), (0.55f, Click(52, 1.3f)), (0.85f, Slide(53, 0.15f))));
        Add("ReloadRocketLauncher", Seq(1.8f, (0.2f, Thunk(61, 0.35f)), (0.9f, Slide(62, 0.5f)), (1.5f, Click(63, 0.9f))));
        Add("ReloadBow", Seq(0.6f, (0.05f, Slide(64, 0.3f)), (0.4f, Pluck(65, 220f, 0.15f))));
        Add("ShellInsert", Seq(0.35f, (0.02f, Click(71, 1.1f)), (0.08f, Thunk(72, 0.12f))));
        Add("ShotgunPump", Seq(0.5f, (0.0f, Slide(73, 0.14f)), (0.22f, Slide(74, 0.12f)), (0.3f, Click(75, 1.2f))));
        Add("DryClick", Click(81, 1.4f));
        Add("Draw", Seq(0.4f, (0.0f, Slide(82, 0.22f)), (0.2f, Click(83, 0.7f))));
        // Metal takes length, carrier frequency, modulator ratio, FM index and decay. A ratio that
        // is not a whole number, like 1.4, gives partials out of tune with each other, which the
        // ear hears as metal; a higher index adds more of them. Its quieter second layer sits at
        // 2.76 times the carrier and dies sooner.
        Add("ShellEject", Metal(0.15f, 2600, 1.4f, 3, 0.04f));
        // Three taps make a casing bounce, each higher, shorter and softer than the last. For i =
        // 1 they ring at 3400, 3650 and 3800 Hz, starting at 0, 0.105 and 0.22 s with gains 1, 0.6
        // and 0.35.
        for (int i = 1; i <= 3; i++)
            Add("ShellDrop" + i, Seq(0.45f, (0f, Metal(0.12f, 3000 + i * 400, 1.41f, 5, 0.05f)), (0.09f + i * 0.015f, Metal(0.1f, 3300 + i * 350, 1.41f, 4, 0.035f).Gain(0.6f)), (0.2f + i * 0.02f, Metal(0.08f, 3500 + i * 300, 1.41f, 3, 0.025f).Gain(0.35f))), 0.5f);
        Add("KnifeSlash", Whoosh(91, 0.28f, 700, 3500, 4f));
        Add("KnifeHitFlesh", Flesh(92));
        Add("KnifeHitMetal", Metal(0.5f, 1900, 1.7f, 12, 0.15f));
        Add("KnifeHitConcrete", Impact(93, 0.25f, 2500, 0.05f));
        Add("PinPull", Seq(0.3f, (0f, Click(94, 1.5f)), (0.03f, Metal(0.2f, 4200, 1.3f, 2, 0.08f).Gain(0.4f))));
        Add("Throw", Whoosh(95, 0.35f, 300, 1500, 2f));
        Add("GrenadeBounce", Metal(0.25f, 900, 2.3f, 6, 0.06f).Mix(Thunk(96, 0.1f), 0, 0.7f));
        Add("C4Plant", Seq(0.3f, (0f, Thunk(97, 0.12f)), (0.08f, Click(98, 1f))));
        Add("ClaymoreArm", Seq(0.4f, (0f, Click(99, 1.2f)), (0.15f, Beep(0.12f, 1800))));

        // ---- feet ----
        for (int i = 1; i <= 4; i++)
        {
            // The variant number shifts both seed and cutoff, so repeated steps differ slightly:
            // StepConcrete1 uses seed 101 and 1820 Hz, StepConcrete4 seed 104 and 2180 Hz. A knock
            // of 0 leaves concrete and dirt without the hollow tone that wood gets at 158 to 182
            // Hz.
            Add("StepConcrete" + i, Step(100 + i, 0.16f, 1700 + i * 120, 0.025f, 0.0f), 0.6f);
            Add("StepWood" + i, Step(110 + i, 0.2f, 700 + i * 60, 0.04f, 150 + i * 8), 0.6f);
            Add("StepDirt" + i, Step(120 + i, 0.22f, 900 + i * 70, 0.06f, 0.0f).LowPass(1400), 0.6f);
            // Grass skips Step, because that helper adds a hard contact click. The noise swells
            // over 30 ms instead of striking at once, which gives a rustle.
            Add("StepGrass" + i, Signal.Noise(0.25f, 130 + i).HighPass(1800).BandPass(3500 + i * 200, -1, 0.8f).Shape(t => Bump(t, 0.03f, 0.12f)), 0.45f);
        }
        Add("LandSoft", Step(141, 0.3f, 900, 0.08f, 90));
        Add("LandHard", Step(142, 0.45f, 700, 0.15f, 60).Drive(2f));
        Add("BodyFall", Step(143, 0.6f, 500, 0.2f, 55).Mix(Step(144, 0.3f, 800, 0.08f, 0), 0.15f, 0.6f));
        for (int i = 1; i <= 2; i++) Add("CrawlProne" + i, Signal.Noise(0.5f, 145 + i).BandPass(1200 + i * 300, -1, 0.7f).Shape(t => Bump(t, 0.15f, 0.2f)), 0.4f);
        for (int i = 1; i <= 2; i++) Add("ClimbLadder" + i, Seq(0.3f, (0f, Metal(0.2f, 700 + i * 90, 1.9f, 4, 0.06f)), (0.02f, Thunk(148 + i, 0.1f))), 0.6f);
        Add("Vault", Whoosh(150, 0.4f, 400, 1200, 1.5f).Mix(Step(151, 0.2f, 800, 0.05f, 80), 0.3f, 0.8f));

        // ---- voices ----
        for (int i = 1; i <= 3; i++) Add("Pain" + i, Voice(160 + i, 0.35f + i * 0.05f, 210 + i * 15, 170 + i * 5, i % 2 == 0 ? 700 : 600, 1150 + i * 60));
        // The pitch falls to 90 Hz, much lower than in the pain cries, and the extra fade brings
        // the long voice down to silence at its end.
        for (int i = 1; i <= 2; i++) Add("Death" + i, Voice(170 + i, 0.95f, 190 + i * 10, 90, 650, 1050 + i * 80).FadeOut(0.3f));
        // MakeLoop's argument is the stretch at the end that is folded into the loop, so the 2.2 s
        // breath becomes a 2 s cycle.
        Add("HeavyBreath", Breath(175).MakeLoop(0.2f), 0.5f);
        Add("BeastRoar", Growl(180, 1.4f, 85, 60, 35, 700));
        Add("BeastBite", Seq(0.4f, (0f, Flesh(181)), (0.05f, Click(182, 0.6f))));
        Add("BeastAttack", Growl(183, 0.5f, 120, 90, 40, 900));
        Add("ZombieGroan1", Growl(184, 1.2f, 95, 80, 9, 500));
        Add("ZombieGroan2", Growl(185, 1.0f, 110, 70, 7, 550));
        Add("ZombieAttack", Growl(186, 0.6f, 140, 100, 20, 800));
        Add("MonsterRoar", Growl(187, 1.8f, 70, 45, 28, 600).Echo(0.2f, 0.3f, 0.3f));
        Add("MonsterStrike", Seq(0.5f, (0f, Whoosh(188, 0.3f, 300, 900, 2f)), (0.2f, Flesh(189))));
        Add("MonsterFeed", Flesh(190).Tremolo(6, 0.8f));

        // ---- explosions, glass, impacts ----
        Add("Explosion1", Explosion(200, 2.2f, 1.0f));
        Add("Explosion2", Explosion(201, 2.8f, 1.4f));
        Add("ExplosionSmall", Explosion(202, 1.2f, 0.6f));
        for (int i = 1; i <= 2; i++) Add("GlassBreak" + i, Glass(210 + i, 1.0f + i * 0.2f));
        Add("ImpactConcrete", Impact(220, 0.3f, 2200, 0.04f));
        Add("ImpactWood", Step(221, 0.25f, 600, 0.05f, 220));
        Add("ImpactMetal", Metal(0.45f, 1500, 1.63f, 10, 0.12f).Mix(Click(222, 1.3f), 0, 0.5f));
        Add("ImpactFlesh", Flesh(223));
        Add("ImpactDirt", Step(224, 0.25f, 500, 0.07f, 0).LowPass(900));
        Add("ImpactGlass", Glass(225, 0.4f));
        // The falling sine is the bullet spinning away, for example 3500 down to 1000 Hz in the
        // first variant; the short Impact under it is the hit itself.
        for (int i = 1; i <= 3; i++) Add("Ricochet" + i, Signal.Tone(0.45f, Wave.Sine, 3200 + i * 300, 900 + i * 100).Percussive(0.002f, 0.15f).Mix(Impact(226 + i, 0.1f, 3000, 0.02f), 0, 0.6f), 0.6f);
        Add("BulletWhiz", Whoosh(230, 0.25f, 3000, 1100, 6f));
        Add("Crash", Explosion(231, 1.0f, 0.4f).Mix(Metal(0.8f, 600, 2.4f, 14, 0.2f), 0, 0.8f));

        // ---- signals ----
        Add("Beep", Beep(0.1f, 1000), 0.6f);
        Add("LockBeep", Beep(0.08f, 1600), 0.6f);
        Add("LockOn", Seq(0.5f, (0f, Beep(0.08f, 1600)), (0.12f, Beep(0.08f, 1600)), (0.24f, Beep(0.2f, 2000))), 0.6f);
        Add("Countdown", Beep(0.25f, 800), 0.6f);
        Add("UIClick", Signal.Tone(0.035f, Wave.Sine, 2200, 1500).Percussive(0.001f, 0.01f).Mix(Signal.Noise(0.01f, 240).HighPass(4000), 0, 0.3f), 0.5f);
        Add("Pickup", Seq(0.35f, (0f, Chime(880, 0.2f)), (0.09f, Chime(1320, 0.25f))), 0.6f);
        Add("Reward", Seq(0.9f, (0f, Chime(660, 0.4f)), (0.12f, Chime(880, 0.4f)), (0.24f, Chime(1320, 0.6f))), 0.6f);
        Add("Buy", Metal(0.5f, 2400, 1.5f, 3, 0.2f).Mix(Chime(1760, 0.4f), 0.05f, 0.5f), 0.6f);
        Add("Error", Seq(0.4f, (0f, Signal.Tone(0.15f, Wave.Square, 160).LowPass(1200).Percussive(0.005f, 0.1f)), (0.18f, Signal.Tone(0.15f, Wave.Square, 130).LowPass(1200).Percussive(0.005f, 0.1f))), 0.5f);
        // SlowMoIn and SlowMoOut mirror each other: here the noise band falls from 2000 to 200 Hz
        // and the tone from 300 to 60, and the second clip runs both sweeps upwards. Change them
        // as a pair.
        Add("SlowMoIn", Signal.Noise(1.2f, 250).BandPass(2000, 200, 1.5f).Shape(t => Bump(t, 0.3f, 0.7f)).Mix(Signal.Tone(1.2f, Wave.Sine, 300, 60).Shape(t => Bump(t, 0.2f, 0.8f)), 0, 0.5f), 0.6f);
        Add("SlowMoOut", Signal.Noise(1.0f, 251).BandPass(200, 2000, 1.5f).Shape(t => Bump(t, 0.5f, 0.4f)).Mix(Signal.Tone(1.0f, Wave.Sine, 60, 300).Shape(t => Bump(t, 0.5f, 0.4f)), 0, 0.5f), 0.6f);
        Add("Teleport", Signal.Tone(0.8f, Wave.Sine, 200, 1600).Tremolo(24, 0.7f).Shape(t => Bump(t, 0.1f, 0.6f)), 0.6f);
        // The four notes are C, E, G and the next C, a rising major chord, started 0.1 s apart so
        // that they ring over one another.
        Add("KillStreak", Seq(0.8f, (0f, Chime(523, 0.3f)), (0.1f, Chime(659, 0.3f)), (0.2f, Chime(784, 0.3f)), (0.3f, Chime(1046, 0.5f))), 0.6f);
        Add("HitConfirm", Click(260, 1.6f), 0.5f);

        // ---- machines and weather, looping ----
        Add("RotorLoop", Rotor(270), 0.7f);
        Add("EngineLoop", Engine(271, 48f), 0.7f);
        Add("EngineStart", EngineStart(272), 0.7f);
        Add("EngineStop", EngineStop(273), 0.7f);
        // Looping clips call MakeLoop as the last step before Add, since a filter or tremolo
        // applied afterwards could make the two ends differ again. Here 4 s of noise with a 1 s
        // overlap leaves a 3 s loop.
        Add("WindLoop", Signal.Noise(4f, 274).BandPass(500, 900, 0.6f).Tremolo(0.5f, 0.5f).MakeLoop(1f), 0.5f);
        Add("JetLoop", Signal.Noise(2.5f, 275).HighPass(900).Mix(Signal.Noise(2.5f, 276).LowPass(300), 0, 0.8f).Tremolo(3f, 0.15f).MakeLoop(0.5f), 0.7f);
        Add("JetFlyby", Signal.Noise(3f, 277).BandPass(3000, 600, 0.9f).Shape(t => Bump(t, 1.2f, 1.6f)), 0.8f);
        Add("TurretHum", Signal.Tone(1f, Wave.Saw, 110).LowPass(500).Mix(Signal.Tone(1f, Wave.Sine, 220), 0, 0.3f).Tremolo(4, 0.3f).MakeLoop(0.2f), 0.4f);
        Add("TurretSpinDown", Signal.Tone(1.2f, Wave.Saw, 220, 40).LowPass(900).Percussive(0.01f, 0.6f), 0.5f);
        Add("TurretFoldout", Seq(0.6f, (0f, Slide(278, 0.35f)), (0.4f, Click(279, 0.7f))), 0.6f);
        Add("TurretFoldin", Seq(0.6f, (0f, Click(280, 0.7f)), (0.1f, Slide(281, 0.35f))), 0.6f);
        Add("Handbrake", Seq(0.4f, (0f, Slide(282, 0.25f)), (0.25f, Click(283, 0.9f))), 0.6f);
        Add("CarDoorOpen", Seq(0.5f, (0f, Click(284, 0.8f)), (0.05f, Slide(285, 0.3f))), 0.6f);
        Add("CarDoorClose", Seq(0.4f, (0f, Thunk(286, 0.25f)), (0.02f, Click(287, 0.6f))), 0.7f);
        Add("FuelPour", Signal.Noise(2f, 288).BandPass(900, 1100, 1.5f).Tremolo(7, 0.4f).MakeLoop(0.3f), 0.5f);
        Add("DoorBreak", Seq(0.9f, (0f, Step(289, 0.3f, 600, 0.06f, 140)), (0.05f, Signal.Noise(0.6f, 290).BandPass(1500, 400, 1.2f).Percussive(0.002f, 0.15f)), (0.3f, Step(291, 0.4f, 400, 0.12f, 70))), 0.8f);
        Add("DoorOpen", Signal.Tone(0.8f, Wave.Saw, 320, 260).BandPass(900, -1, 4f).Tremolo(19, 0.6f).Shape(t => Bump(t, 0.1f, 0.5f)), 0.4f);

        // ---- parachute ----
        Add("ParachuteOpen", Seq(1.1f, (0f, Whoosh(300, 0.6f, 300, 1400, 1.2f)), (0.35f, Signal.Noise(0.5f, 301).LowPass(700).Percussive(0.005f, 0.08f).Tremolo(30, 0.7f)), (0.45f, Step(302, 0.35f, 500, 0.1f, 70))), 0.8f);
        Add("ParachuteDetach", Seq(0.6f, (0f, Click(303, 1f)), (0.05f, Whoosh(304, 0.5f, 1200, 300, 1.5f))), 0.7f);
        Add("FallWind", Signal.Noise(3f, 305).BandPass(700, 1100, 0.5f).Tremolo(0.8f, 0.3f).MakeLoop(0.8f), 0.6f);
    }

    // ---- building blocks ----
    static float Bump(float t, float attack, float decay) => t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>
    /// Lays the parts over a silent buffer, each starting at its own time in seconds. Parts are
    /// added together, so a slide may still sound while the next click starts, and the list order
    /// does not matter. Mix works in place, so its return value can be dropped.
    /// </summary>
    static Signal Seq(float seconds, params (float at, Signal s)[] parts)
    {
        var s = new Signal(seconds);
        foreach (var (at, p) in parts) s.Mix(p, at);
        return s;
    }

    /// <summary>A shot: a bright crack that darkens, a low thump that falls, and a rumbling tail.</summary>
    static Signal Shot(int seed, float len, float crackHi, float crackLo, float thumpHi, float thumpLo, float drive, float tail)
    {
        // The three layers decay at different speeds, in proportion to len: crack 0.18, thump
        // 0.25, rumble 0.4 plus tail. For the assault rifle (0.45 s, tail 0.12) that gives about
        // 0.08, 0.11 and 0.3 s, so the crack goes first and the rumble remains.
        var crack = Signal.Noise(len, seed).LowPass(crackHi, crackLo, 0.9f).Percussive(0.0008f, len * 0.18f);
        var thump = Signal.Tone(len, Wave.Sine, thumpHi, thumpLo).Percussive(0.001f, len * 0.25f);
        var rumble = Signal.Noise(len, seed + 1000).LowPass(500, 150).Percussive(0.01f, len * 0.4f + tail);
        // Drive follows the mixing so that the layers distort together as one blast. The rumble
        // can still be sounding when the buffer ends, so the fade over the last fifth prevents an
        // audible cut.
        return crack.Mix(thump, 0, 1.1f).Mix(rumble, 0, 0.6f).Drive(1f + drive).FadeOut(len * 0.2f);
    }

    static Signal Rocket()
    {
        var ignite = Signal.Noise(1.4f, 40).LowPass(1500, 200).Percussive(0.002f, 0.15f);
        var whoosh = Signal.Noise(1.4f, 41).BandPass(500, 2200, 1.2f).Shape(t => Bump(t, 0.15f, 0.5f));
        var thump = Signal.Tone(1.4f, Wave.Sine, 90, 40).Percussive(0.002f, 0.15f);
        return ignite.Mix(whoosh, 0, 0.8f).Mix(thump, 0, 0.9f).Drive(1.5f);
    }

    static Signal Bow() => Pluck(42, 170f, 0.25f).Mix(Whoosh(43, 0.35f, 800, 2500, 3f), 0.02f, 0.6f);

    static Signal Pluck(int seed, float freq, float decay) =>
        Signal.Tone(decay * 3f, Wave.Saw, freq, freq * 0.98f).LowPass(2500, 600).Percussive(0.001f, decay).Mix(Signal.Noise(0.02f, seed).HighPass(2000), 0, 0.3f);

    /// <summary>
    /// A 60 ms tick whose pitch follows bright: at 1 the noise is cut below 1500 Hz and the ping
    /// sits at 2400 Hz, at 0.6 those become 900 and 1440. Lower values sound like heavier parts.
    /// </summary>
    static Signal Click(int seed, float bright)
    {
        var n = Signal.Noise(0.06f, seed).HighPass(1500 * bright).Percussive(0.0005f, 0.006f);
        var ping = Signal.FM(0.06f, 2400 * bright, 3300 * bright, 2f).Percussive(0.0005f, 0.012f);
        return n.Mix(ping, 0, 0.5f);
    }

    /// <summary>
    /// The swell peaks at 30% of len and has faded to about 14% by the end, so a slide has no sharp
    /// edge. The closing gain keeps it under the clicks it is sequenced with.
    /// </summary>
    static Signal Slide(int seed, float len) =>
        Signal.Noise(len, seed).BandPass(1800, 3200, 2f).Shape(t => Bump(t, len * 0.3f, len * 0.35f)).Gain(0.7f);

    static Signal Thunk(int seed, float len) =>
        Signal.Noise(len, seed).LowPass(700).Percussive(0.001f, len * 0.3f).Mix(Signal.Tone(len, Wave.Sine, 140, 80).Percussive(0.001f, len * 0.3f), 0, 0.8f);

    /// <summary>A struck piece of metal: FM partials ringing down.</summary>
    static Signal Metal(float len, float freq, float ratio, float index, float decay) =>
        Signal.FM(len, freq, freq * ratio, index).Percussive(0.0005f, decay).Mix(Signal.FM(len, freq * 2.76f, freq * 1.3f, index * 0.5f).Percussive(0.0005f, decay * 0.6f), 0, 0.4f);

    /// <summary>
    /// The order of f0 and f1 sets the direction: 700 to 3500 rises for a slash, 3000 to 1100 falls
    /// for a passing bullet. A higher q narrows the band and turns the rush of air into more of a
    /// whistle.
    /// </summary>
    static Signal Whoosh(int seed, float len, float f0, float f1, float q) =>
        Signal.Noise(len, seed).BandPass(f0, f1, q).Shape(t => Bump(t, len * 0.35f, len * 0.2f));

    static Signal Step(int seed, float len, float cutoff, float decay, float knock)
    {
        var s = Signal.Noise(len, seed).LowPass(cutoff).Percussive(0.002f, decay);
        // With a knock of 0 the tone is left out and the step is noise alone; otherwise a sine
        // drops by a fifth of its pitch and outlasts the noise, which suggests a hollow or heavy
        // surface.
        if (knock > 0f) s.Mix(Signal.Tone(len, Wave.Sine, knock, knock * 0.8f).Percussive(0.001f, decay * 1.5f), 0, 0.7f);
        s.Mix(Signal.Noise(0.02f, seed + 500).HighPass(3000).Percussive(0.0005f, 0.004f), 0, 0.25f);
        return s;
    }

    /// <summary>
    /// Two noises from neighbouring seeds: the first is the hit and stops within its decay, the
    /// second starts more slowly and lasts in proportion to len, like falling crumbs.
    /// </summary>
    static Signal Impact(int seed, float len, float cutoff, float decay) =>
        Signal.Noise(len, seed).LowPass(cutoff).Percussive(0.0005f, decay)
            .Mix(Signal.Noise(len, seed + 1).BandPass(900, 400, 1.5f).Percussive(0.01f, len * 0.35f), 0, 0.5f);

    static Signal Flesh(int seed) =>
        Signal.Noise(0.3f, seed).LowPass(650, 250).Percussive(0.002f, 0.06f).Mix(Signal.Tone(0.3f, Wave.Sine, 95, 55).Percussive(0.002f, 0.07f), 0, 0.9f);

    /// <summary>A voice-like cry: a buzzy tone with a pitch contour, shaped by two vowel resonances.</summary>
    static Signal Voice(int seed, float len, float pitchStart, float pitchEnd, float f1, float f2)
    {
        var src = Signal.Tone(len, Wave.Saw, pitchStart, pitchEnd).Mix(Signal.Noise(len, seed).Gain(0.08f), 0);
        // Both resonances must filter the same source. Filters work in place, so without the
        // copies the second band would receive what the first had already removed.
        var a = src.Copy().BandPass(f1, f1 * 0.9f, 5f);
        var b = src.Copy().BandPass(f2, f2 * 0.9f, 6f).Gain(0.6f);
        return a.Mix(b).Adsr(0.03f, len * 0.3f, 0.6f, len * 0.4f).Drive(1.5f);
    }

    /// <summary>
    /// Breath in from 0.05 s, softer breath out from 1.1 s. The second ends at 1.9 s, leaving 0.3 s
    /// of silence that covers the 0.2 s which MakeLoop folds over, so no breath is smeared across
    /// the join.
    /// </summary>
    static Signal Breath(int seed)
    {
        var s = new Signal(2.2f);
        s.Mix(Signal.Noise(0.7f, seed).BandPass(1300, 1000, 1.2f).Shape(t => Bump(t, 0.25f, 0.15f)), 0.05f);
        s.Mix(Signal.Noise(0.8f, seed + 1).BandPass(900, 1200, 1.2f).Shape(t => Bump(t, 0.3f, 0.2f)).Gain(0.8f), 1.1f);
        return s;
    }

    /// <summary>A creature's growl: a low buzz with a rough flutter, through a throat resonance.</summary>
    static Signal Growl(int seed, float len, float p0, float p1, float flutter, float formant)
    {
        var src = Signal.Tone(len, Wave.Saw, p0, p1).Tremolo(flutter, 0.6f).Mix(Signal.Noise(len, seed).LowPass(1200).Gain(0.3f));
        // Copied before the next statement band-passes src in place; otherwise the low body below
        // 300 Hz would already be gone.
        var low = src.Copy().LowPass(300);
        return src.BandPass(formant, formant * 0.7f, 1.5f).Mix(low, 0, 0.5f).Adsr(0.08f, len * 0.3f, 0.7f, len * 0.35f).Drive(2.5f);
    }

    /// <summary>
    /// Size stretches the decays and leaves the pitches alone. At 1.0 the blast and boom both decay
    /// over 0.35 s; at 0.4, as used for the crash, over 0.2 and 0.14 s. Debris enters 0.08 s late,
    /// behind the blast front.
    /// </summary>
    static Signal Explosion(int seed, float len, float size)
    {
        var blast = Signal.Noise(len, seed).LowPass(2500, 120, 0.8f).Percussive(0.003f, 0.25f * size + 0.1f);
        var boom = Signal.Tone(len, Wave.Sine, 70, 22).Percussive(0.004f, 0.35f * size);
        var debris = Signal.Noise(len, seed + 7).BandPass(1800, 600, 1f).Percussive(0.05f, 0.3f * size).Gain(0.3f);
        // Drive precedes Echo, so the repeats are copies of the distorted blast and are not
        // squashed together with it. FadeOut is last because it has to quiet the echoes too.
        return blast.Mix(boom, 0, 1.2f).Mix(debris, 0.08f).Drive(2.5f).Echo(0.18f, 0.3f, 0.3f).FadeOut(len * 0.3f);
    }

    static Signal Glass(int seed, float len)
    {
        var s = Signal.Noise(len, seed).HighPass(2500).Percussive(0.001f, 0.08f).Gain(0.7f);
        // Eighteen small pings are scattered over the first 60% of len, between 2500 and 7000 Hz,
        // and decay over 0.03 to 0.09 s. The second argument of Noise.White gives time, pitch and
        // decay separate draws, while the seed keeps the pattern the same on each run.
        for (int i = 0; i < 18; i++)
        {
            float at = Noise.White(i, 0, seed) * len * 0.6f;
            float f = 2500 + Noise.White(i, 1, seed) * 4500;
            s.Mix(Signal.FM(0.3f, f, f * 1.47f, 1.5f).Percussive(0.0005f, 0.03f + Noise.White(i, 2, seed) * 0.06f), at, 0.35f);
        }
        return s;
    }

    static Signal Beep(float len, float freq) => Signal.Tone(len, Wave.Sine, freq).Adsr(0.005f, 0.02f, 0.8f, 0.02f).Mix(Signal.Tone(len, Wave.Square, freq).LowPass(3000).Adsr(0.005f, 0.02f, 0.8f, 0.02f), 0, 0.15f);

    /// <summary>
    /// The second partial is slightly sharp of the octave, 1768.8 Hz over an 880 Hz note, and
    /// decays twice as fast, so the chime starts bright and ends as a plain tone.
    /// </summary>
    static Signal Chime(float freq, float len) =>
        Signal.Tone(len, Wave.Sine, freq).Percussive(0.003f, len * 0.4f).Mix(Signal.Tone(len, Wave.Sine, freq * 2.01f).Percussive(0.003f, len * 0.2f), 0, 0.3f);

    static Signal Rotor(int seed)
    {
        // Blade chop at 16 Hz over a turbine whine; 2 s loops cleanly (whole number of chops).
        var body = Signal.Noise(2.25f, seed).LowPass(450);
        var chop = new Signal(2.25f);
        for (int i = 0; i < chop.Length; i++)
        {
            float t = (float)i / chop.Rate;
            // The fraction of the current chop, 0 to 1. The level below is 1 as the blade passes
            // and about 0.01 halfway to the next one, which leaves clear gaps between the beats.
            float ph = t * 16f - MathF.Floor(t * 16f);
            chop.Data[i] = MathF.Exp(-ph * 9f);
        }
        body.Multiply(chop);
        // The same envelope drives noise and thump, so they beat together. At 32 Hz the thump
        // completes 64 cycles in the 2 s loop and the 620 Hz whine 1240; keep such whole counts
        // when retuning.
        var thump = Signal.Tone(2.25f, Wave.Sine, 32).Multiply(chop.Copy());
        var whine = Signal.Tone(2.25f, Wave.Saw, 620).LowPass(1400).Gain(0.08f);
        return body.Mix(thump, 0, 0.9f).Mix(whine).MakeLoop(0.25f);
    }

    /// <summary>
    /// The 0.25 s overlap leaves a loop of exactly 1 s, so the frequencies should be whole numbers
    /// of hertz. At hz = 48 the saw runs 48 cycles, the square 24 and the tremolo 12; a value
    /// divisible by 4 keeps all three whole.
    /// </summary>
    static Signal Engine(int seed, float hz)
    {
        var s = Signal.Tone(1.25f, Wave.Saw, hz).Mix(Signal.Tone(1.25f, Wave.Square, hz * 0.5f), 0, 0.5f).LowPass(700);
        s.Mix(Signal.Noise(1.25f, seed).LowPass(400), 0, 0.25f).Tremolo(hz / 4f, 0.25f).Drive(1.5f);
        return s.MakeLoop(0.25f);
    }

    static Signal EngineStart(int seed)
    {
        var s = new Signal(1.6f);
        // Four starter thuds at 0.05, 0.18, 0.31 and 0.44 s; the motor catches at 0.55 s, as the
        // last one dies. Its pitch climbs to 55 Hz and EngineStop begins at 50, both near the 48
        // Hz of EngineLoop, so the three clips follow one another without a large jump.
        for (int i = 0; i < 4; i++) s.Mix(Thunk(seed + i, 0.12f), 0.05f + i * 0.13f, 0.7f);
        s.Mix(Signal.Tone(1.0f, Wave.Saw, 20, 55).LowPass(800).Shape(t => Bump(t, 0.3f, 1.2f)).Drive(1.5f), 0.55f);
        return s;
    }

    static Signal EngineStop(int seed) =>
        Signal.Tone(1.2f, Wave.Saw, 50, 15).LowPass(700).Percussive(0.01f, 0.5f).Mix(Signal.Noise(1.2f, seed).LowPass(300).Percussive(0.01f, 0.3f), 0, 0.3f);
}
