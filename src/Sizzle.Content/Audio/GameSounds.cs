using Sizzle.Engine.Audio;
using Sizzle.Engine.Hosting;

namespace Sizzle.Content.Audio;

/// <summary>
/// The game's sounds, made in code from noise, filters and tones (no sample files): the grill's
/// sizzle, the knife's chop and whoosh, the bottle's squelch, the spoon's pour, falling spice,
/// the end panel's coins and star jingle, the button click and the menu's music loop.
/// </summary>
public static class GameSounds
{
    private const int Rate = SoundMixer.SampleRate;

    public static void Register(GameHost host)
    {
        SoundMixer a = host.Audio;
        a.Register(SoundCues.Sizzle, Sizzle());
        a.Register(SoundCues.Chop, Chop());
        a.Register(SoundCues.Whoosh, Whoosh());
        a.Register(SoundCues.Squelch, Squelch());
        a.Register(SoundCues.Pour, Pour());
        a.Register(SoundCues.SpiceTick, Tick());
        a.Register(SoundCues.Coin, Coin());
        a.Register(SoundCues.Jingle, Jingle());
        a.Register(SoundCues.Click, Click());
        a.Register(SoundCues.MenuMusic, Music(), AudioBus.Music);
    }

    private static float[] New(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>Bright hiss (differentiated noise) with random fat crackles; its ends cross-fade so it loops without a seam.</summary>
    public static SoundClip Sizzle()
    {
        var rng = new Random(11);
        float[] s = New(2f);
        float prev = 0f, pop = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float n = (float)(rng.NextDouble() * 2 - 1);
            float hiss = (n - prev) * 0.18f;
            prev = n;
            if (rng.NextDouble() < 0.0009) pop = (float)(rng.NextDouble() * 0.7 + 0.3);
            pop *= 0.985f;
            s[i] = hiss + pop * (float)(rng.NextDouble() * 2 - 1) * 0.5f;
        }
        return new SoundClip("sizzle", CrossFadeLoop(s, Rate / 10));
    }

    /// <summary>A wooden thump under a short burst of noise.</summary>
    public static SoundClip Chop()
    {
        var rng = new Random(12);
        float[] s = New(0.16f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float thump = MathF.Sin(2 * MathF.PI * (150f - 400f * t) * t) * MathF.Exp(-t * 35f);
            float crack = (float)(rng.NextDouble() * 2 - 1) * MathF.Exp(-t * 90f);
            s[i] = 0.7f * thump + 0.45f * crack;
        }
        return new SoundClip("chop", s);
    }

    /// <summary>Low-passed noise whose cut-off sweeps up and back down, swelling and fading.</summary>
    public static SoundClip Whoosh()
    {
        var rng = new Random(13);
        float[] s = New(0.4f);
        float lp = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float u = i / (float)s.Length;
            float k = 0.02f + 0.25f * MathF.Sin(MathF.PI * u);
            lp += k * ((float)(rng.NextDouble() * 2 - 1) - lp);
            s[i] = lp * MathF.Sin(MathF.PI * u) * 1.4f;
        }
        return new SoundClip("whoosh", s);
    }

    /// <summary>Wet, wobbling low noise: noise shaped by a slow, falling tone.</summary>
    public static SoundClip Squelch()
    {
        var rng = new Random(14);
        float[] s = New(0.35f);
        float lp = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate, u = i / (float)s.Length;
            lp += 0.08f * ((float)(rng.NextDouble() * 2 - 1) - lp);
            float wobble = MathF.Sin(2 * MathF.PI * (90f - 50f * u) * t + 3f * MathF.Sin(2 * MathF.PI * 11f * t));
            s[i] = (0.6f * lp * 3f + 0.4f * wobble) * MathF.Sin(MathF.PI * u) * 0.7f;
        }
        return new SoundClip("squelch", s);
    }

    /// <summary>A soft, gurgling stream: low-passed noise with a slow swell; loops.</summary>
    public static SoundClip Pour()
    {
        var rng = new Random(15);
        float[] s = New(1.5f);
        float lp = 0f, lp2 = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            lp += 0.12f * ((float)(rng.NextDouble() * 2 - 1) - lp);
            lp2 += 0.3f * (lp - lp2);
            s[i] = lp2 * 2.2f * (0.75f + 0.25f * MathF.Sin(2 * MathF.PI * 5.3f * t));
        }
        return new SoundClip("pour", CrossFadeLoop(s, Rate / 10));
    }

    /// <summary>A tiny high tick, as a grain hitting the food.</summary>
    public static SoundClip Tick() => Tone("tick", 0.035f, [(4200f, 0.25f), (6100f, 0.12f)], 160f);

    public static SoundClip Coin() => Tone("coin", 0.14f, [(1318.5f, 0.35f), (1975.5f, 0.25f)], 28f);

    public static SoundClip Click() => Tone("click", 0.05f, [(1050f, 0.35f), (2100f, 0.1f)], 90f);

    /// <summary>A bright rising bell arpeggio: C6, E6, G6, C7.</summary>
    public static SoundClip Jingle()
    {
        float[] s = New(1.1f);
        float[] notes = [1046.5f, 1318.5f, 1568f, 2093f];
        for (int n = 0; n < notes.Length; n++)
        {
            int start = (int)(n * 0.11f * Rate);
            for (int i = start; i < s.Length; i++)
            {
                float t = (i - start) / (float)Rate;
                float env = MathF.Exp(-t * 4.5f);
                s[i] += 0.22f * env * (MathF.Sin(2 * MathF.PI * notes[n] * t) + 0.3f * MathF.Sin(2 * MathF.PI * notes[n] * 2.76f * t) * MathF.Exp(-t * 9f));
            }
        }
        return new SoundClip("jingle", s);
    }

    /// <summary>Eight bars at 112 beats a minute: soft triangle arpeggios over C, A minor, F and G, a plucked bass; loops.</summary>
    public static SoundClip Music()
    {
        const float Beat = 60f / 112f;
        float[] s = New(Beat * 4 * 8);
        float[][] chords = [[261.6f, 329.6f, 392f], [220f, 261.6f, 329.6f], [174.6f, 220f, 261.6f], [196f, 246.9f, 293.7f]];
        int eighth = (int)(Beat / 2 * Rate);
        for (int bar = 0; bar < 8; bar++)
        {
            float[] chord = chords[bar % 4];
            for (int e = 0; e < 8; e++)
            {
                float f = chord[e % 3] * (e >= 4 ? 2f : 1f);
                AddNote(s, (bar * 8 + e) * eighth, eighth * 2, f, 0.22f, 7f);
            }
            AddNote(s, bar * 8 * eighth, eighth * 4, chord[0] / 2f, 0.4f, 3f);
            AddNote(s, (bar * 8 + 4) * eighth, eighth * 4, chord[0] / 2f, 0.3f, 3f);
        }
        return new SoundClip("music", s);
    }

    private static void AddNote(float[] s, int start, int length, float freq, float gain, float decay)
    {
        for (int i = 0; i < length && start + i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float phase = freq * t % 1f;
            float tri = 4f * MathF.Abs(phase - 0.5f) - 1f;
            float attack = MathF.Min(1f, t * 200f);
            s[start + i] += gain * tri * attack * MathF.Exp(-t * decay);
        }
    }

    private static SoundClip Tone(string name, float seconds, (float Freq, float Gain)[] partials, float decay)
    {
        float[] s = New(seconds);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float v = 0f;
            foreach ((float f, float g) in partials) v += g * MathF.Sin(2 * MathF.PI * f * t);
            s[i] = v * MathF.Exp(-t * decay) * MathF.Min(1f, t * 2000f);
        }
        return new SoundClip(name, s);
    }

    /// <summary>Blends the last <paramref name="fade"/> samples into the first ones, so the clip loops without a click.</summary>
    private static float[] CrossFadeLoop(float[] s, int fade)
    {
        var o = new float[s.Length - fade];
        Array.Copy(s, o, o.Length);
        for (int i = 0; i < fade; i++)
        {
            float w = i / (float)fade;
            o[i] = s[i] * w + s[o.Length + i] * (1 - w);
        }
        return o;
    }
}
