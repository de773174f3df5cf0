using Whisk.Platform.Audio.Synthesis;

namespace Whisk.Game.Presentation.Sound;

/// <summary>The short dance and juggling tunes and the background loop, written as notes on a beat grid.</summary>
internal static class TuneRecipes
{
    /// <summary>Background tempo: 90 beats a minute, so a beat is exactly 14 700 samples at 22 050 Hz.</summary>
    public const double BackgroundBeat = 60.0 / 90;

    public const int BackgroundBars = 8;

    public static SynthBuffer Dance(int rate)
    {
        // Eight beats at 133 bpm, as long as the dance: kick, snare, hats, a bouncing octave bass and a square lead.
        const double beat = 0.45;
        const double eighth = beat / 2;
        var buffer = new SynthBuffer((8 * beat) + 0.15, rate);
        int[] roots = [36, 36, 33, 33, 29, 29, 31, 31];
        int[] lead = [72, 76, 79, 76, 81, 79, 76, 72, 77, 81, 84, 81, 79, 83, 86, 84];
        for (var b = 0; b < 8; b++)
        {
            var at = b * beat;
            buffer.Add(Tone.Glide(Waveform.Sine, 160, 45, 0.2) with { Envelope = Envelope.Percussive(0.18), Gain = 0.9 }, at);
            if (b % 2 == 1)
            {
                buffer.Add(Tone.Noise(0.13, seed: (uint)(300 + b)) with
                {
                    HighPass = Contour.Constant(1000),
                    LowPass = Contour.Constant(6000),
                    Envelope = Envelope.Percussive(0.12),
                    Gain = 0.45,
                }, at);
            }

            buffer.Add(Tone.Noise(0.04, seed: (uint)(320 + b)) with
            {
                HighPass = Contour.Constant(7000),
                Envelope = Envelope.Percussive(0.035),
                Gain = 0.25,
            }, at + eighth);

            for (var half = 0; half < 2; half++)
            {
                buffer.Add(Tone.Note(Waveform.Square, Pitch.Hz(roots[b] + (12 * half)), eighth * 0.9) with
                {
                    PulseWidth = 0.3,
                    LowPass = Contour.Constant(900),
                    Envelope = new Envelope(0.005, 0.1, 0.5, 0.03),
                    Gain = 0.35,
                }, at + (half * eighth));
            }
        }

        for (var i = 0; i < lead.Length; i++)
        {
            var last = i == lead.Length - 1;
            buffer.Add(Tone.Note(Waveform.Square, Pitch.Hz(lead[i]), last ? 0.4 : eighth * 0.85) with
            {
                LowPass = Contour.Constant(3200),
                Vibrato = last ? new Lfo(6, 0.2) : default,
                Envelope = new Envelope(0.005, 0.08, 0.6, last ? 0.2 : 0.04),
                Gain = 0.3,
            }, i * eighth);
        }

        return buffer.Normalize(0.75);
    }

    public static SynthBuffer Juggling(int rate)
    {
        // Marimba arpeggios that climb and fall like balls thrown and caught, a woodblock on every catch.
        const double step = 0.16;
        var buffer = new SynthBuffer((16 * step) + 0.3, rate);
        int[] notes = [67, 72, 76, 79, 76, 72, 69, 72, 77, 81, 77, 72, 71, 74, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            var at = i * step;
            var hz = Pitch.Hz(notes[i]);
            var ring = i == notes.Length - 1 ? 0.4 : 0.25;
            buffer.Add(Tone.Note(Waveform.Sine, hz, ring) with { Envelope = Envelope.Percussive(ring), Gain = 0.7 }, at);
            buffer.Add(Tone.Note(Waveform.Sine, hz * 4, 0.05) with { Envelope = Envelope.Percussive(0.05), Gain = 0.2 }, at);
            if (i % 3 == 0)
            {
                buffer.Add(Tone.Noise(0.04, seed: (uint)(400 + i)) with
                {
                    Formants = [new Formant(1900, 9)],
                    Envelope = Envelope.Percussive(0.035),
                    Gain = 0.9,
                }, at);
            }
        }

        return buffer.Normalize(0.7);
    }

    /// <summary>
    /// A soft, slow loop: warm triangle chords, a round bass and a music-box melody. The buffer wraps, so chords
    /// ringing past the last bar sound over the first one and the seam cannot be heard.
    /// </summary>
    public static SynthBuffer Background(int rate)
    {
        const double bar = 4 * BackgroundBeat;
        var buffer = new SynthBuffer(BackgroundBars * bar, rate, loop: true);

        // The chords go round twice under the melody, so they are made once as a loop of their own and laid down twice.
        int[][] chords = [[60, 64, 67, 71], [57, 60, 64, 67], [53, 57, 60, 64], [55, 59, 62, 64]];
        var accompaniment = new SynthBuffer(chords.Length * bar, rate, loop: true);
        for (var b = 0; b < chords.Length; b++)
        {
            var chord = chords[b];
            var at = b * bar;
            for (var n = 0; n < chord.Length; n++)
            {
                accompaniment.Add(Tone.Note(Waveform.Triangle, Pitch.Hz(chord[n]), bar + BackgroundBeat) with
                {
                    LowPass = Contour.Constant(1100),
                    Vibrato = new Lfo(4 + (0.3 * n), 0.08, Phase: 0.25 * n),
                    Envelope = new Envelope(0.8, 0, 1, 1.4),
                    Gain = 0.11,
                }, at);
            }

            for (var half = 0; half < 2; half++)
            {
                accompaniment.Add(Tone.Note(Waveform.Sine, Pitch.Hz(chord[0] - 12), 1.3) with
                {
                    Envelope = new Envelope(0.02, 0.9, 0.2, 0.3),
                    Gain = 0.28,
                }, at + (half * 2 * BackgroundBeat));
            }
        }

        for (var round = 0; round < BackgroundBars / chords.Length; round++)
        {
            buffer.Mix(accompaniment, at: round * accompaniment.Seconds);
        }

        // Melody on a half-beat grid: (note, start in beats, length in beats); a rest is simply a gap.
        (int Note, double Beat, double Beats)[] melody =
        [
            (76, 0, 1), (79, 1, 1), (84, 2, 2),
            (81, 4.5, 0.5), (79, 5, 1), (76, 6, 2),
            (77, 8, 1), (76, 9, 1), (72, 10, 2),
            (74, 12.5, 0.5), (76, 13, 1), (79, 14, 2),
            (76, 16, 1), (79, 17, 1), (84, 18, 1.5), (86, 19.5, 0.5),
            (84, 20, 1), (81, 21, 1), (79, 22, 2),
            (77, 24, 1), (81, 25, 1), (79, 26, 1), (76, 27, 1),
            (74, 28, 1.5), (72, 29.5, 2.5),
        ];
        foreach (var (note, beat, beats) in melody)
        {
            var seconds = (beats * BackgroundBeat) + 0.6;
            var hz = Pitch.Hz(note);
            buffer.Add(Tone.Note(Waveform.Sine, hz, seconds) with { Envelope = new Envelope(0.004, seconds * 0.9, 0, 0.1), Gain = 0.22 }, beat * BackgroundBeat);
            buffer.Add(Tone.Note(Waveform.Sine, hz * 3, 0.25) with { Envelope = Envelope.Percussive(0.25), Gain = 0.05 }, beat * BackgroundBeat);
        }

        return buffer.Normalize(0.45);
    }
}
