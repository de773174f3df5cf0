using Whisk.Platform.Audio.Synthesis;

namespace Whisk.Game.Presentation.Sound;

/// <summary>
/// The companion's own voice. A cat's voice is a buzzy, harmonic-rich tone (a saw here) shaped by the mouth,
/// so most of these pass a saw through two formants and move pitch and formants together: the mouth opening
/// ("ee" to "ow") is what makes a meow a meow rather than a whistle.
/// </summary>
internal static class VoiceRecipes
{
    public static SynthBuffer Purr(int rate)
    {
        // Purring is a throb of about 25 pulses a second, louder breathing out than in.
        var buffer = new SynthBuffer(2.4, rate);
        AddPurrBreath(buffer, at: 0.0, seconds: 1.25, pulseHz: 25, level: 1, seed: 11);
        AddPurrBreath(buffer, at: 1.05, seconds: 1.3, pulseHz: 22, level: 0.6, seed: 12);

        // Keep it a rumble: the gating of each pulse would otherwise click up into the treble.
        return buffer.HighPass(35).LowPass(1500, poles: 2).Normalize(0.7);
    }

    public static SynthBuffer Yawn(int rate)
    {
        var seconds = 1.8;
        var buffer = new SynthBuffer(seconds, rate);

        // The mouth opens wide ("aa"), then closes round ("oww") as the pitch rises and sinks back.
        var f1 = Contour.Exponential((0, 650), (0.3, 950), (0.7, 700), (1, 420));
        var f2 = Contour.Exponential((0, 1300), (0.3, 1500), (0.7, 1050), (1, 750));
        var pitch = Contour.Exponential((0, 300), (0.25, 540), (0.55, 470), (1, 250));
        buffer.Add(Voice(pitch, seconds - 0.1, f1, f2) with
        {
            Envelope = new Envelope(0.3, 0, 1, 0.55),
            Vibrato = new Lfo(4.5, 0.3),
            Gain = 0.9,
        }, at: 0.05);

        // Breath across the open mouth, heard most at the start and the end of a yawn.
        buffer.Add(Breath(seconds, f1, f2, seed: 21) with { Envelope = new Envelope(0.2, 0.6, 0.5, 0.6), Gain = 0.5 });
        return buffer.Normalize(0.75);
    }

    public static SynthBuffer AngryHiss(int rate)
    {
        var buffer = new SynthBuffer(1.15, rate);

        // A spat opening, then a long raspy hiss with a growl under it.
        buffer.Add(Tone.Noise(0.07, seed: 31) with
        {
            HighPass = Contour.Constant(1200),
            Envelope = Envelope.Percussive(0.06),
            Gain = 1,
        });
        buffer.Add(Tone.Noise(1.05, seed: 32) with
        {
            HighPass = Contour.Sweep(1800, 3200),
            Formants = [new Formant(4800, 1.2), new Formant(2800, 2, 0.5)],
            Dry = 0.35,
            Envelope = new Envelope(0.03, 0.35, 0.65, 0.35),
            Tremolo = new Lfo(38, 0.3),
            Gain = 0.8,
        }, at: 0.04);
        buffer.Add(Tone.Glide(Waveform.Saw, 100, 82, 0.9) with
        {
            LowPass = Contour.Constant(450),
            Envelope = new Envelope(0.12, 0, 1, 0.3),
            Tremolo = new Lfo(28, 0.7, Sharpness: 2),
            Gain = 0.5,
        }, at: 0.12);
        return buffer.Normalize(0.8);
    }

    public static SynthBuffer PainMrrp(int rate)
    {
        var buffer = new SynthBuffer(0.5, rate);

        // "Mrr": lips closed then opening, rolled at about 30 Hz, jumping up in pitch; "p": a sharp stop.
        var pitch = Contour.Exponential((0, 520), (0.3, 960), (1, 600));
        var f1 = Contour.Exponential((0, 450), (0.3, 750), (1, 600));
        var f2 = Contour.Exponential((0, 1100), (0.3, 1500), (1, 1200));
        buffer.Add(Voice(pitch, 0.42, f1, f2) with
        {
            LowPass = Contour.Exponential((0, 500), (0.2, 4000), (1, 3000)),
            Tremolo = new Lfo(32, 0.75, Sharpness: 1.5),
            Envelope = new Envelope(0.02, 0.1, 0.8, 0.06),
            Gain = 1,
        });
        buffer.Add(Tone.Noise(0.02, seed: 41) with
        {
            LowPass = Contour.Constant(1200),
            Envelope = Envelope.Percussive(0.015),
            Gain = 0.2,
        }, at: 0.42);
        return buffer.Normalize(0.8);
    }

    public static SynthBuffer Tap(int rate)
    {
        // A soft pat: a dull falling knock and a little contact noise.
        var buffer = new SynthBuffer(0.16, rate);
        buffer.Add(Tone.Glide(Waveform.Sine, 280, 140, 0.12) with { Envelope = Envelope.Percussive(0.1), Gain = 1 });
        buffer.Add(Tone.Noise(0.03, seed: 51) with
        {
            LowPass = Contour.Constant(2500),
            Envelope = Envelope.Percussive(0.025),
            Gain = 0.5,
        });
        return buffer.Normalize(0.75);
    }

    public static SynthBuffer BodyFall(int rate)
    {
        // A heavy thud, a smaller bounce, and fur brushing the floor.
        var buffer = new SynthBuffer(0.7, rate);
        AddThud(buffer, at: 0, hz: 120, seconds: 0.42, level: 1, seed: 61);
        AddThud(buffer, at: 0.2, hz: 95, seconds: 0.3, level: 0.4, seed: 62);
        buffer.Add(Tone.Noise(0.18, seed: 63) with
        {
            HighPass = Contour.Constant(1500),
            LowPass = Contour.Constant(5000),
            Envelope = new Envelope(0.01, 0.15, 0, 0.02),
            Gain = 0.05,
        }, at: 0.02);
        return buffer.Normalize(0.85);
    }

    public static SynthBuffer HappyChirp(int rate)
    {
        var buffer = new SynthBuffer(0.5, rate);

        // A short trill, then a bright upward "rrip!" as a greeting.
        buffer.Add(Voice(Contour.Sweep(560, 720), 0.17, Contour.Constant(500), Contour.Constant(2100)) with
        {
            Tremolo = new Lfo(28, 0.8, Sharpness: 1.5),
            Envelope = new Envelope(0.02, 0, 1, 0.03),
            Gain = 0.8,
        });
        buffer.Add(Voice(Contour.Exponential((0, 680), (0.7, 1250), (1, 1150)), 0.3, Contour.Sweep(550, 700), Contour.Sweep(1900, 2400)) with
        {
            Envelope = new Envelope(0.02, 0.05, 0.8, 0.12),
            Vibrato = new Lfo(7, 0.2),
            Gain = 1,
        }, at: 0.16);
        return buffer.Normalize(0.8);
    }

    public static SynthBuffer HungryMeow(int rate)
    {
        var seconds = 1.1;
        var buffer = new SynthBuffer(seconds + 0.05, rate);

        // "Mee-ow": pitch glides up then down; the mouth goes from a closed "m" through "ee" to a rounded "ow".
        var pitch = Contour.Exponential((0, 420), (0.15, 610), (0.3, 740), (0.45, 755), (0.6, 690), (1, 380));
        var f1 = Contour.Exponential((0, 350), (0.3, 750), (1, 520));
        var f2 = Contour.Exponential((0, 2200), (0.35, 1700), (1, 900));
        buffer.Add(Voice(pitch, seconds, f1, f2) with
        {
            LowPass = Contour.Exponential((0, 500), (0.12, 4500), (0.8, 3500), (1, 900)),
            Vibrato = new Lfo(5.5, 0.25),
            Envelope = new Envelope(0.08, 0, 1, 0.35),
            Gain = 1,
        });
        buffer.Add(Breath(seconds, f1, f2, seed: 81) with { Envelope = new Envelope(0.1, 0, 1, 0.4), Gain = 0.08 });
        return buffer.Normalize(0.8);
    }

    public static SynthBuffer TeaseGiggle(int rate)
    {
        // Quick "hee-hee-hee" falling a little each time, then a cheeky rising "hee?".
        var buffer = new SynthBuffer(1.0, rate);
        var end = AddGiggle(buffer, at: 0, syllables: 5, startHz: 820, step: 0.95, syllable: 0.085, gap: 0.05, f1: 420, f2: 2200, seed: 91);
        buffer.Add(Voice(Contour.Exponential((0, 700), (1, 1050)), 0.25, Contour.Constant(420), Contour.Constant(2300)) with
        {
            Envelope = new Envelope(0.02, 0.05, 0.8, 0.1),
            Gain = 0.9,
        }, at: end + 0.06);
        return buffer.Normalize(0.75);
    }

    public static SynthBuffer Laugh(int rate)
    {
        // Two bursts of "ha-ha-ha" with a breath between them, as long as the laugh on screen.
        var buffer = new SynthBuffer(2.6, rate);
        var end = AddGiggle(buffer, at: 0, syllables: 6, startHz: 560, step: 0.96, syllable: 0.12, gap: 0.07, f1: 800, f2: 1350, seed: 101);
        buffer.Add(Breath(0.3, Contour.Constant(700), Contour.Constant(1300), seed: 102) with
        {
            Envelope = Envelope.Swell(0.3),
            Gain = 0.3,
        }, at: end + 0.05);
        AddGiggle(buffer, at: end + 0.45, syllables: 5, startHz: 600, step: 0.95, syllable: 0.12, gap: 0.075, f1: 800, f2: 1350, seed: 103);
        return buffer.Normalize(0.75);
    }

    public static SynthBuffer DizzyWobble(int rate)
    {
        // A cartoon "woo-woo-woo" spiralling down: a deep, quick vibrato on a falling pitch, two voices apart.
        var seconds = 1.3;
        var buffer = new SynthBuffer(seconds, rate);
        foreach (var (detune, gain) in new[] { (1.0, 0.7), (1.5, 0.3) })
        {
            buffer.Add(new Tone
            {
                Wave = Waveform.Triangle,
                Pitch = Contour.Exponential((0, 760 * detune), (1, 330 * detune)),
                Duration = seconds,
                Vibrato = new Lfo(6.5, 2.2),
                Tremolo = new Lfo(3.25, 0.5),
                Envelope = new Envelope(0.05, 0, 1, 0.4),
                Gain = gain,
            });
        }

        return buffer.Normalize(0.7);
    }

    public static SynthBuffer WaveWhoosh(int rate)
    {
        // A paw swishing through the air one way and back: band-passed noise sweeping up, then down.
        var buffer = new SynthBuffer(1.0, rate);
        AddWhoosh(buffer, at: 0, seconds: 0.5, Contour.Exponential((0, 350), (0.6, 2200), (1, 900)), level: 1, seed: 111);
        AddWhoosh(buffer, at: 0.45, seconds: 0.5, Contour.Exponential((0, 500), (0.5, 1700), (1, 400)), level: 0.75, seed: 112);
        return buffer.Normalize(0.75);
    }

    public static SynthBuffer EatingCrunch(int rate)
    {
        // Four bites; each is a cluster of tiny crackles over a dull jaw thump.
        var buffer = new SynthBuffer(1.45, rate);
        var random = new NoiseGenerator(121);
        for (var bite = 0; bite < 4; bite++)
        {
            var at = bite * 0.35;
            buffer.Add(Tone.Noise(0.07, seed: (uint)(122 + bite)) with
            {
                LowPass = Contour.Constant(320),
                Envelope = Envelope.Percussive(0.06),
                Gain = 0.9,
            }, at);
            var crackles = 14 + (int)(random.NextUnit() * 8);
            for (var c = 0; c < crackles; c++)
            {
                var offset = random.NextUnit() * random.NextUnit() * 0.16;
                buffer.Add(Tone.Noise(random.Range(0.003f, 0.009f), seed: random.NextUInt()) with
                {
                    HighPass = Contour.Constant(random.Range(1200f, 2600f)),
                    LowPass = Contour.Constant(6500),
                    Envelope = Envelope.Percussive(0.005, attack: 0.0005),
                    Gain = random.Range(0.3f, 1f),
                }, at + offset);
            }
        }

        // Saturation fills in between the crackles, so the bites sound as loud as they look.
        return buffer.Saturate(4).Normalize(0.8);
    }

    /// <summary>A saw voiced through two formants: the basic cat vocal.</summary>
    private static Tone Voice(Contour pitch, double seconds, Contour f1, Contour f2) => new()
    {
        Wave = Waveform.Saw,
        Pitch = pitch,
        Duration = seconds,
        Formants = [new Formant(f1, 6), new Formant(f2, 8, 0.6)],
        Dry = 0.08,
    };

    /// <summary>Breath noise through the same mouth shape as the voice.</summary>
    private static Tone Breath(double seconds, Contour f1, Contour f2, uint seed) => Tone.Noise(seconds, seed) with
    {
        Formants = [new Formant(f1, 3), new Formant(f2, 4, 0.8)],
        HighPass = Contour.Constant(300),
    };

    private static void AddPurrBreath(SynthBuffer buffer, double at, double seconds, double pulseHz, double level, uint seed)
    {
        var shape = new Envelope(0.25, 0, 1, 0.3);
        var throb = new Lfo(pulseHz, 0.95, Sharpness: 3);
        buffer.Add(Tone.Noise(seconds, seed) with
        {
            LowPass = Contour.Constant(420),
            Formants = [new Formant(180, 1.5)],
            Dry = 0.6,
            Tremolo = throb,
            Envelope = shape,
            Gain = level,
        }, at);

        // The buzz of the larynx under the noise: a very low saw whose harmonics sit where the noise is.
        buffer.Add(Tone.Note(Waveform.Saw, pulseHz, seconds) with
        {
            LowPass = Contour.Constant(260),
            Tremolo = throb,
            Envelope = shape,
            Gain = level * 0.7,
        }, at);
    }

    private static void AddThud(SynthBuffer buffer, double at, double hz, double seconds, double level, uint seed)
    {
        buffer.Add(Tone.Glide(Waveform.Sine, hz, 42, seconds) with { Envelope = Envelope.Percussive(seconds * 0.9), Gain = level }, at);
        buffer.Add(Tone.Noise(0.16, seed) with
        {
            Formants = [new Formant(160, 0.8)],
            LowPass = Contour.Constant(350),
            Envelope = Envelope.Percussive(0.14),
            Gain = level * 1.6,
        }, at);
    }

    private static void AddWhoosh(SynthBuffer buffer, double at, double seconds, Contour centre, double level, uint seed) =>
        buffer.Add(Tone.Noise(seconds, seed) with
        {
            Formants = [new Formant(centre, 2.2)],
            LowPass = Contour.Constant(5000),
            Envelope = new Envelope(seconds * 0.55, 0, 1, seconds * 0.45),
            Gain = level,
        }, at);

    /// <summary>Adds a run of short voiced syllables, each a breathy onset and a vowel; returns when the last one ends.</summary>
    private static double AddGiggle(SynthBuffer buffer, double at, int syllables, double startHz, double step, double syllable, double gap, double f1, double f2, uint seed)
    {
        var time = at;
        var hz = startHz;
        for (var i = 0; i < syllables; i++)
        {
            var vowel1 = Contour.Constant(f1);
            var vowel2 = Contour.Constant(f2);
            buffer.Add(Breath(0.03, vowel1, vowel2, seed + (uint)i) with { Envelope = Envelope.Percussive(0.025), Gain = 0.35 }, time);
            buffer.Add(Voice(Contour.Exponential((0, hz * 1.04), (1, hz * 0.92)), syllable, vowel1, vowel2) with
            {
                Envelope = new Envelope(0.012, 0.03, 0.7, syllable * 0.4),
                Gain = 0.9,
            }, time + 0.012);
            time += syllable + gap;
            hz *= step;
        }

        return time - gap;
    }
}
