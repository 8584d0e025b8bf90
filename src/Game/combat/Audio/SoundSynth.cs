/*
 * Builds the whole clip library in memory. Build runs each recipe to get an array of samples,
 * scales it to a chosen peak and wraps it in a named clip; the sound effects later find clips by
 * those names. PrepareInBackground may start that work early on a worker, and All takes the
 * worker's result, waiting if it is unfinished, or builds on the spot if none was started.
 * Register, called as AudioManager wakes, hands the clips to the audio system. The recipes share
 * the oscillator, noise, filter and fade helpers at the end and in the middle of the class.
 */
using Engine.Audio;

namespace Game.Audio;

/// <summary>
/// Makes the game's sounds from oscillators, noise and envelopes: nothing is read from disk. The same
/// recipe always gives the same samples, so a recorded run sounds the same every time.
/// </summary>
public static class SoundSynth
{
    private const int Rate = AudioMixer.DefaultSampleRate;
    private static IReadOnlyList<AudioClip>? _clips;
    /// <summary>
    /// The worker's build, or null if none was started. Reading its Result blocks until the list is
    /// complete, so a half-made library is never seen.
    /// </summary>
    private static Task<List<AudioClip>>? _making;

    /// <summary>Every clip, made on first use (a tenth of a second or more) and kept for the process.</summary>
    public static IReadOnlyList<AudioClip> All => _clips ??= _making?.Result ?? Build();

    /// <summary>
    /// Starts making the clips on a worker while the game loads, so the first level's frame does not wait
    /// for them; the recipes read nothing but their own numbers, so the clips are the same either way.
    /// </summary>
    public static void PrepareInBackground()
    {
        // A second call, or one after the clips exist, starts no further build.
        if (_clips != null || _making != null) return;
        _making = Task.Run(Build);
    }

    /// <summary>Puts every clip into the mixer's library.</summary>
    public static void Register()
    {
        // Reading All here may wait for the worker or run the whole build on the calling thread.
        foreach (var clip in All) AudioSystem.AddClip(clip);
    }

    private static List<AudioClip> Build()
    {
        var list = new List<AudioClip>();
        // Normalizing every recipe means its inner factors set only the balance between its parts;
        // the loudness of the clip comes from peak alone.
        void Add(string name, float[] samples, float peak = 0.5f) => list.Add(new AudioClip(name, Normalize(samples, peak)));

        // Guns: a crack of noise over a body that is lower and longer for heavier guns.
        for (var i = 0; i < 3; i++) Add($"ShotPistol_{i}", Shot(0.16f, 900f + 120f * i, 180f, 0.55f, (uint)(11 + i)));
        // Each variant moves the noise cutoff and the seed together: 1300, 1450 and 1600 Hz with
        // seeds 21, 22 and 23, so repeated shots differ slightly.
        for (var i = 0; i < 3; i++) Add($"ShotAuto_{i}", Shot(0.11f, 1300f + 150f * i, 220f, 0.45f, (uint)(21 + i)));
        for (var i = 0; i < 2; i++) Add($"ShotShotgun_{i}", Shot(0.38f, 600f + 80f * i, 90f, 0.8f, (uint)(31 + i)));
        Add("ShotRPG_0", Whoosh(0.7f, 300f, 1400f, 41));
        Add("ShotGrenade_0", Thump(0.32f, 140f, 60f, 0.6f, 42));
        Add("ShotLaser_0", Sweep(0.25f, 2400f, 300f, Wave.Square, 0.4f));
        Add("ShotCrossbow_0", Twang(0.3f, 330f, 43));
        // The saw rises while the sine falls, so the two pitches cross within the clip.
        Add("ShotCat_0", Mix(Sweep(0.28f, 700f, 1100f, Wave.Saw, 0.6f), Sweep(0.28f, 1400f, 900f, Wave.Sine, 0.3f)));
        Add("ShotSheep_0", Vibrato(0.45f, 420f, 7f, 30f, Wave.Saw));
        Add("ShotFun_0", Sweep(0.3f, 200f, 900f, Wave.Sine, 0.9f));
        // A peak of 0.35 against the default 0.5 puts enemy shots about 3 dB below the guns above.
        Add("EnemyShot_0", Shot(0.2f, 700f, 150f, 0.5f, 51), 0.35f);
        Add("EnemyShot_1", Shot(0.2f, 760f, 140f, 0.5f, 52), 0.35f);

        // Blasts: low rumbling noise with a thump under it, longer for bigger charges.
        Add("ExplosionSmall_0", Explosion(0.7f, 900f, 70f, 61));
        Add("ExplosionMedium_0", Explosion(1.0f, 700f, 55f, 62));
        Add("ExplosionGreat_0", Explosion(1.5f, 500f, 42f, 63), 0.6f);
        Add("ExplosionGrenade_0", Explosion(0.85f, 800f, 60f, 64));
        Add("EventExplosion_0", Explosion(1.3f, 600f, 48f, 65), 0.6f);

        Add("Glass_0", Glass(0.6f, 71));
        Add("Glass_1", Glass(0.55f, 72));
        Add("Ricochet_0", Ricochet(0.35f, 3200f, 1100f, 73));

        // Bodies.
        Add("EnemyDamage_0", Thump(0.14f, 220f, 120f, 0.7f, 81), 0.45f);
        // Reuses the ricochet's samples, already scaled to 0.5, and so bypasses Add. The lookup
        // needs Ricochet_0 in the list already, so this line must stay after the one that adds it.
        list.Add(new AudioClip("EnemyDamage_1", list.Find(c => c.Name == "Ricochet_0")!.Samples));
        Add("EnemyDeath_0", Grunt(0.45f, 210f, 120f, 82));
        Add("EnemyDeath_1", Grunt(0.5f, 180f, 100f, 83));
        Add("AlienDeath_0", Vibrato(0.6f, 900f, 18f, 300f, Wave.Square));
        Add("BossDeath_0", Mix(Grunt(1.0f, 120f, 50f, 84), Explosion(1.0f, 500f, 40f, 85)), 0.6f);
        Add("RobotDeath_0", Steps(new[] { 880f, 660f, 440f, 220f }, 0.09f, Wave.Square));
        Add("ZombieDeath_0", Growl(0.7f, 90f, 86));
        Add("PlayerDamage_0", Mix(Thump(0.3f, 120f, 50f, 0.8f, 87), Sweep(0.3f, 500f, 120f, Wave.Saw, 0.2f)));
        Add("HitCat_0", Sweep(0.2f, 1200f, 1700f, Wave.Saw, 0.6f), 0.4f);
        Add("HitFun_0", Sweep(0.18f, 400f, 1200f, Wave.Sine, 0.8f), 0.4f);
        Add("HitSheep_0", Vibrato(0.3f, 360f, 9f, 25f, Wave.Saw), 0.4f);
        Add("EnergySphereDamage_0", Mix(Sweep(0.2f, 1800f, 600f, Wave.Square, 0.5f), Thump(0.2f, 300f, 150f, 0.5f, 88)), 0.4f);
        Add("EnergySphereDestroy_0", Mix(Glass(0.7f, 89), Sweep(0.7f, 2000f, 200f, Wave.Square, 0.3f)));

        // Interface and rewards.
        Add("ButtonClick_0", Click(0.035f, 2200f), 0.4f);
        Add("MoneyChanged_0", Chime(new[] { 1318.5f, 1975.5f }, 0.07f, 0.35f), 0.35f);
        Add("MoneyChanged_1", Chime(new[] { 1396.9f, 2093f }, 0.07f, 0.35f), 0.35f);
        Add("EnergyFlightAndCounter_0", Chime(new[] { 880f, 1108.7f, 1318.5f, 1760f }, 0.06f, 0.25f), 0.35f);
        Add("OpenChest_0", Mix(Twang(0.4f, 110f, 91), Chime(new[] { 1568f, 2093f, 2637f }, 0.08f, 0.5f)));
        Add("OutfitChanged_0", Whoosh(0.35f, 500f, 2500f, 92), 0.4f);
        Add("OutfitUnlock_0", Chime(new[] { 523.3f, 659.3f, 784f, 1046.5f }, 0.1f, 0.6f));
        Add("WeaponChange_0", Mix(Click(0.05f, 1500f), Thump(0.12f, 500f, 300f, 0.4f, 93)), 0.4f);
        Add("GameOver_0", Chime(new[] { 440f, 349.2f, 293.7f, 220f }, 0.22f, 0.9f));
        Add("GameWin_0", Chime(new[] { 523.3f, 659.3f, 784f, 1046.5f, 1318.5f }, 0.12f, 0.9f));
        Add("EventWaveEnd_0", Chime(new[] { 784f, 1046.5f, 1568f }, 0.15f, 0.9f));

        // Loops.
        Add("HelicopterLoop_0", Rotor(), 0.4f);
        Add("MainTheme_0", MusicBed(), 0.3f);
        return list;
    }

    private enum Wave { Sine, Square, Saw }

    /// <summary>
    /// Converts seconds to whole samples, rounding down. The minimum of 1 means a zero or tiny
    /// length still gives a non-empty array.
    /// </summary>
    private static int N(float seconds) => Math.Max(1, (int)(seconds * Rate));

    private static float Osc(Wave wave, double phase)
    {
        // Phase counts cycles, not radians, and only its fraction matters. A phase of 2.75 gives p
        // = 0.75: -0.8 for the square, 0.4 for the saw and -1 for the sine.
        var p = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Square => p < 0.5 ? 0.8f : -0.8f,
            Wave.Saw => (float)(2.0 * p - 1.0) * 0.8f,
            _ => (float)Math.Sin(2.0 * Math.PI * p),
        };
    }

    /// <summary>A small repeatable noise source (xorshift).</summary>
    private struct Noise(uint seed)
    {
        /// <summary>
        /// Xorshift can never leave a state of zero, so the seed is scrambled and offset; seed 0,
        /// for example, starts at 1. This is a mutable struct: a copy would repeat the same
        /// sequence, which is why each recipe keeps one in a plain local.
        /// </summary>
        private uint _s = seed * 2654435761u + 1u;

        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            // Maps the 32-bit state onto the range -1 to 1.
            return _s / (float)uint.MaxValue * 2f - 1f;
        }
    }

    /// <summary>
    /// The step of a one-pole low-pass filter, used as lp += (input - lp) * a. A cutoff of 0 gives
    /// 0, which freezes the output; higher cutoffs approach 1, which passes the input through.
    /// </summary>
    private static float Coefficient(float cutoff) => 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate);

    private static float[] Shot(float length, float crackCutoff, float bodyHz, float bodyLevel, uint seed)
    {
        var n = N(length);
        var s = new float[n];
        var noise = new Noise(seed);
        var lp = 0f;
        var a = Coefficient(crackCutoff);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            lp += (noise.Next() - lp) * a;
            var crack = lp * MathF.Exp(-t * 28f / length) * 1.6f;
            // The factor on t bends the pitch: the momentary frequency is bodyHz * (1 - 0.8 * t /
            // length), so a 180 Hz body ends near 36 Hz. The level ends at e^-9, about 0.0001, so
            // no release fade is needed.
            var body = MathF.Sin(2f * MathF.PI * bodyHz * t * (1f - 0.4f * t / length)) * MathF.Exp(-t * 9f / length) * bodyLevel;
            s[i] = (crack + body) * Attack(i, 48);
        }
        return s;
    }

    private static float[] Explosion(float length, float cutoff, float thumpHz, uint seed)
    {
        var n = N(length);
        var s = new float[n];
        var noise = new Noise(seed);
        float lp1 = 0f, lp2 = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            // The rumble darkens as it dies away.
            var a = Coefficient(cutoff * (1f - 0.7f * t / length) + 60f);
            lp1 += (noise.Next() - lp1) * a;
            // A second pass through the same filter cuts the highs more steeply, and the factor 3
            // below makes up for part of the lost level.
            lp2 += (lp1 - lp2) * a;
            var rumble = lp2 * 3f * MathF.Exp(-t * 4.5f / length);
            // Here the momentary frequency is thumpHz * (1 - t / length), so the thump slows to
            // nothing as it fades.
            var thump = MathF.Sin(2f * MathF.PI * thumpHz * t * (1f - 0.5f * t / length)) * MathF.Exp(-t * 7f / length);
            s[i] = (rumble + thump) * Attack(i, 96);
        }
        return s;
    }

    private static float[] Thump(float length, float startHz, float endHz, float noiseLevel, uint seed)
    {
        var n = N(length);
        var s = new float[n];
        var noise = new Noise(seed);
        var lp = 0f;
        var a = Coefficient(1200f);
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            var f = startHz + (endHz - startHz) * t / length;
            // Summing frequency per sample keeps the wave continuous while the pitch glides;
            // multiplying the current frequency by t would bend the pitch further than intended.
            phase += f / Rate;
            lp += (noise.Next() - lp) * a;
            s[i] = ((float)Math.Sin(2 * Math.PI * phase) + lp * noiseLevel * 2f) * MathF.Exp(-t * 10f / length) * Attack(i, 48);
        }
        return s;
    }

    /// <summary>
    /// The glide covers equal musical intervals in equal times: from 2400 to 300 Hz the midpoint is
    /// about 849 Hz, not 1350. Both ends must be above zero for the ratio to work. A larger decay
    /// fades sooner; 0.4 still leaves about 4% at the end, which the release fade removes.
    /// </summary>
    private static float[] Sweep(float length, float from, float to, Wave wave, float decay) =>
        Voice(length, wave, 96, 240,
            t => from * MathF.Pow(to / from, t / length),
            t => MathF.Exp(-t * decay * 8f / length));

    /// <summary>
    /// The pitch swings by depth either side of hz, rate times a second: 900 with a depth of 300
    /// moves between 600 and 1200 Hz. The level is constant, so the fades alone shape the start and
    /// end.
    /// </summary>
    private static float[] Vibrato(float length, float hz, float rate, float depth, Wave wave) =>
        Voice(length, wave, 480, 4800, t => hz + depth * MathF.Sin(2f * MathF.PI * rate * t), _ => 1f);

    // One oscillator whose pitch and level follow the time since the note began.
    private static float[] Voice(float length, Wave wave, int attack, int release, Func<float, float> hz, Func<float, float> level)
    {
        var n = N(length);
        var s = new float[n];
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            // The phase is carried from sample to sample, so a changing hz never makes the wave
            // jump.
            phase += hz(t) / Rate;
            s[i] = Osc(wave, phase) * level(t) * Attack(i, attack) * Release(i, n, release);
        }
        return s;
    }

    private static float[] Whoosh(float length, float from, float to, uint seed)
    {
        var n = N(length);
        var s = new float[n];
        var noise = new Noise(seed);
        float lp = 0f, hp = 0f, prev = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            var a = Coefficient(from * MathF.Pow(to / from, t / length));
            lp += (noise.Next() - lp) * a;
            // A high-pass step: it follows changes in the low-passed noise and lets any steady
            // offset leak away, leaving a moving band of noise.
            hp = 0.99f * (hp + lp - prev);
            prev = lp;
            // Half a sine wave, zero at the start and nearly zero at the end, so this recipe needs
            // no attack or release.
            var env = MathF.Sin(MathF.PI * t / length);
            s[i] = hp * env * 3f;
        }
        return s;
    }

    private static float[] Twang(float length, float hz, uint seed)
    {
        // A plucked string: a noise burst fed round a tuned delay line.
        var n = N(length);
        var s = new float[n];
        // One lap of the line is one cycle of the note. Rounding to whole samples shifts the pitch
        // slightly, and the minimum of 2 gives each sample a separate neighbour.
        var period = Math.Max(2, (int)(Rate / hz));
        var line = new float[period];
        var noise = new Noise(seed);
        for (var i = 0; i < period; i++) line[i] = noise.Next();
        for (var i = 0; i < n; i++)
        {
            var k = i % period;
            var next = line[(k + 1) % period];
            var v = line[k];
            // Averaging neighbours dulls the high tones faster than the low ones on each lap, as a
            // string does, and 0.996 makes the whole note die away.
            line[k] = 0.996f * 0.5f * (v + next);
            s[i] = v * Release(i, n, 2400);
        }
        return s;
    }

    private static float[] Glass(float length, uint seed)
    {
        var n = N(length);
        var s = new float[n];
        var noise = new Noise(seed);
        float prev = 0f, hp = 0f;
        // Nine shard pings, each with a random start in the first half of the clip and a pitch
        // from 2500 to 7500 Hz. They draw from the same noise as the crash, so changing their
        // number also changes the noise that follows.
        var pings = new (float At, float Hz)[9];
        for (var k = 0; k < pings.Length; k++)
            pings[k] = ((noise.Next() + 1f) * 0.25f * length, 2500f + (noise.Next() + 1f) * 2500f);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            var x = noise.Next();
            hp = 0.97f * (hp + x - prev);
            prev = x;
            var v = hp * MathF.Exp(-t * 12f / length) * 0.8f;
            // Each ping's sine is measured from its own start, so it enters at zero without a
            // click.
            foreach (var (at, hz) in pings)
                if (t >= at) v += MathF.Sin(2f * MathF.PI * hz * (t - at)) * MathF.Exp(-(t - at) * 30f) * 0.35f;
            s[i] = v * Attack(i, 24);
        }
        return s;
    }

    private static float[] Ricochet(float length, float from, float to, uint seed)
    {
        var n = N(length);
        var s = new float[n];
        var noise = new Noise(seed);
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            phase += (from * MathF.Pow(to / from, t / length)) / Rate;
            var ping = (float)Math.Sin(2 * Math.PI * phase) * MathF.Exp(-t * 5f / length);
            // This decay is in real seconds, not scaled by length: the impact falls to about a
            // third in 8 ms however long the clip is.
            var hit = noise.Next() * MathF.Exp(-t * 120f);
            s[i] = (ping + hit) * Attack(i, 24);
        }
        return s;
    }

    private static float[] Grunt(float length, float from, float to, uint seed)
    {
        var n = N(length);
        var s = new float[n];
        var noise = new Noise(seed);
        double phase = 0;
        float lp = 0f;
        var a = Coefficient(900f);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            phase += (from + (to - from) * t / length) / Rate;
            var voice = Osc(Wave.Saw, phase) + noise.Next() * 0.15f;
            lp += (voice - lp) * a;
            // The half-sine makes the voice swell to the middle of the clip and sink again.
            s[i] = lp * MathF.Sin(MathF.PI * Math.Min(1f, t / length)) * Attack(i, 240);
        }
        return s;
    }

    private static float[] Growl(float length, float hz, uint seed)
    {
        var n = N(length);
        var s = new float[n];
        var noise = new Noise(seed);
        double phase = 0;
        float lp = 0f;
        var a = Coefficient(500f);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            // The pitch is jittered by up to 15% on every sample, which roughens the tone.
            phase += (hz * (1f + 0.15f * noise.Next())) / Rate;
            // The level wavers 11 times a second between 0.2 and 1.
            var v = Osc(Wave.Saw, phase) * (0.6f + 0.4f * MathF.Sin(2f * MathF.PI * 11f * t));
            lp += (v - lp) * a;
            s[i] = lp * Attack(i, 960) * Release(i, n, 9600);
        }
        return s;
    }

    private static float[] Steps(float[] notes, float each, Wave wave)
    {
        var per = N(each);
        var s = new float[per * notes.Length];
        // Each note restarts its phase and has its own fades, so the jump in pitch falls where the
        // level is close to zero. Four notes of 0.09 s make 0.36 s.
        for (var k = 0; k < notes.Length; k++)
            for (var i = 0; i < per; i++)
                s[k * per + i] = Osc(wave, (double)notes[k] * i / Rate) * Attack(i, 48) * Release(i, per, 480);
        return s;
    }

    private static float[] Click(float length, float hz)
    {
        var n = N(length);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            // The decay ends at e^-6, about 0.25%, so the click stops without a release fade.
            s[i] = MathF.Sin(2f * MathF.PI * hz * t) * MathF.Exp(-t * 6f / length) * Attack(i, 12);
        }
        return s;
    }

    /// <summary>Bell-like notes one after another, each ringing over the next.</summary>
    private static float[] Chime(float[] notes, float spacing, float ring)
    {
        // Room for the last note's start plus its ring: two notes spaced 0.07 s with a ring of
        // 0.35 s need 0.42 s.
        var n = N(spacing * (notes.Length - 1) + ring);
        var s = new float[n];
        for (var k = 0; k < notes.Length; k++)
        {
            // The first note starts at sample 1, not 0, because N never returns less than 1.
            var start = N(spacing * k);
            for (var i = start; i < n; i++)
            {
                var t = (float)(i - start) / Rate;
                var env = MathF.Exp(-t * 5f / ring) * Attack(i - start, 48);
                // Added, not assigned, since earlier notes are still sounding. The overtone at
                // 2.01 times the pitch sits just off the octave, which gives the metallic colour.
                s[i] += (MathF.Sin(2f * MathF.PI * notes[k] * t) + 0.3f * MathF.Sin(2f * MathF.PI * notes[k] * 2.01f * t)) * env;
            }
        }
        // Earlier notes run to the end of the clip too, so one fade over the finished sum closes
        // them together.
        for (var i = 0; i < n; i++) s[i] *= Release(i, n, 960);
        return s;
    }

    /// <summary>
    /// The rotor: blade thumps at 16 a second over a low hum and a turbine whine. Every part repeats a whole
    /// number of times in the two seconds, so the loop has no seam.
    /// </summary>
    private static float[] Rotor()
    {
        const float length = 2f;
        const int blades = 32;
        var n = N(length);
        var s = new float[n];
        var noise = new Noise(101);
        // One noise burst, a sixteenth of a second long, serves every blade, so the thumps are
        // identical. The sample count must divide evenly by blades for the last thump to be whole.
        var burst = new float[n / blades];
        float lp = 0f;
        var a = Coefficient(380f);
        for (var i = 0; i < burst.Length; i++) { lp += (noise.Next() - lp) * a; burst[i] = lp; }
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            var inBlade = i % burst.Length;
            var bt = (float)inBlade / Rate;
            var thump = (burst[inBlade] * 4f + MathF.Sin(2f * MathF.PI * 72f * bt) * 0.8f) * MathF.Exp(-bt * 60f);
            // In two seconds these make 72 and 108 full cycles, and the whine below 2300 and 4600.
            // A new pitch must be a multiple of 0.5 Hz to keep the loop closed.
            var hum = MathF.Sin(2f * MathF.PI * 36f * t) * 0.25f + MathF.Sin(2f * MathF.PI * 54f * t) * 0.15f;
            var whine = MathF.Sin(2f * MathF.PI * 1150f * t) * 0.03f + MathF.Sin(2f * MathF.PI * 2300f * t) * 0.015f;
            // No attack or release here: a fade would be heard as a dip on each pass of the loop.
            s[i] = thump + hum + whine;
        }
        return s;
    }

    /// <summary>Four bars at 112 beats a minute: bass, a soft chord pad and a light beat; loops without a seam.</summary>
    private static float[] MusicBed()
    {
        const float bpm = 112f;
        var beat = 60f / bpm;
        var n = N(beat * 16f);
        var s = new float[n];
        var noise = new Noise(202);
        // A minor, F, C, G: root and chord tones in hertz.
        var roots = new[] { 110f, 87.31f, 130.81f, 98f };
        var chords = new[] { new[] { 220f, 261.63f, 329.63f }, new[] { 174.61f, 220f, 261.63f }, new[] { 261.63f, 329.63f, 392f }, new[] { 196f, 246.94f, 293.66f } };
        var beatLen = N(beat);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            // beatLen is rounded down, so sixteen of them can fall a few samples short of n. The
            // cap keeps those extra samples in the fourth bar instead of indexing past the arrays.
            var bar = Math.Min(3, i / (beatLen * 4));
            var inBeat = i % beatLen;
            var bt = (float)inBeat / Rate;
            var beatIndex = i / beatLen;
            // The bass is struck again on every beat and has dropped to about a fifth when the
            // next begins; the short attack hides the restart.
            var bassEnv = MathF.Exp(-bt * 3f) * Attack(inBeat, 96);
            var bass = Osc(Wave.Saw, roots[bar] * t) * 0.35f * bassEnv;
            var pad = 0f;
            foreach (var f in chords[bar]) pad += MathF.Sin(2f * MathF.PI * f * t) * 0.08f;
            var barPos = (float)(i % (beatLen * 4)) / (beatLen * 4);
            // The pad swells from 0.6 at the bar line to full level mid-bar and back, so chords
            // change at its quietest.
            pad *= 0.6f + 0.4f * MathF.Sin(MathF.PI * barPos);
            // The kick falls on the first and third beat of a bar, its pitch dropping from 120 Hz
            // towards 60.
            var kick = beatIndex % 2 == 0 ? MathF.Sin(2f * MathF.PI * (60f + 60f * MathF.Exp(-bt * 30f)) * bt) * MathF.Exp(-bt * 12f) * 0.6f : 0f;
            // Samples since the middle of the beat, or -1 in the first half, which places the hat
            // on the off-beat.
            var half = inBeat >= beatLen / 2 ? inBeat - beatLen / 2 : -1;
            var hat = half >= 0 ? noise.Next() * MathF.Exp(-half / (float)Rate * 60f) * 0.12f : 0f;
            s[i] = bass + pad + kick + hat;
        }
        // Soften the join: the last few milliseconds lead into the first.
        for (var i = 0; i < 240; i++) s[n - 1 - i] *= i / 240f;
        return s;
    }

    private static float[] Mix(float[] a, float[] b)
    {
        // The shorter part is padded with silence. The sum may go beyond 1, which the later
        // normalizing brings back to the peak.
        var s = new float[Math.Max(a.Length, b.Length)];
        for (var i = 0; i < s.Length; i++) s[i] = (i < a.Length ? a[i] : 0f) + (i < b.Length ? b[i] : 0f);
        return s;
    }

    /// <summary>
    /// A straight fade-in from exactly 0 that hides the click of a sudden start; with 48 samples,
    /// sample 12 is at 0.25.
    /// </summary>
    private static float Attack(int i, int samples) => i >= samples ? 1f : (float)i / samples;

    /// <summary>
    /// The mirrored fade-out. The last sample is at 1 / samples, not quite 0, and in a clip shorter
    /// than the fade even the first sample is reduced.
    /// </summary>
    private static float Release(int i, int n, int samples) => n - i >= samples ? 1f : (float)(n - i) / samples;

    private static float[] Normalize(float[] s, float peak)
    {
        var max = 0f;
        foreach (var v in s) max = Math.Max(max, MathF.Abs(v));
        // A silent array has no peak to scale by and would divide by zero below.
        if (max <= 0f) return s;
        // A loudest sample of 1.6 with a peak of 0.5 gives a factor of 0.3125. The array is scaled
        // in place and returned, so the caller's own copy changes too.
        var k = peak / max;
        for (var i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }
}
