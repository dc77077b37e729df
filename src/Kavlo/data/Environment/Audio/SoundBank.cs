/*
 * Makes the game's sounds from code and caches one clip per name. Get looks the name up under a
 * lock and, when there is no live clip, returns a new one at once while Make computes its samples
 * on the thread pool. Make picks the maker for the name; each maker creates its own Synth with a
 * fixed length and seed, adds knocks, bells or tones at times in seconds, and returns what Finish
 * gives. The makers share no Synth, so several can run at once.
 */
using Kavlo.Runtime;
using Kavlo.Runtime.Audio;

namespace Kavlo.Core.Environment.Audio
{
    /// <summary>The game's sounds, synthesised once, in the background, from first use.</summary>
    public static class SoundBank
    {
        /// <summary>
        /// Read and written only inside the lock in Get.
        /// </summary>
        static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);

        /// <summary>
        /// Each name is both the cache key and a case in Make. A new sound needs a constant, an arm
        /// in Make and an entry in Names, which is kept by hand.
        /// </summary>
        public const string RollFewA = "dice-roll-few-a";
        public const string RollFewB = "dice-roll-few-b";
        public const string RollFewC = "dice-roll-few-c";
        public const string RollMany = "dice-roll-many";
        public const string Click = "ui-click";
        public const string OptionClick = "ui-click-option";
        public const string Score = "score";
        public const string WinMelody = "win-melody";
        public const string WinShimmer = "win-shimmer";
        public const string WinBass = "win-bass";
        public const string KavloFanfare = "kavlo-fanfare";
        public const string KavloSparkle = "kavlo-sparkle";
        public const string MusicLoop = "music-loop";

        public static IReadOnlyList<string> Names { get; } = new[]
        {
            RollFewA, RollFewB, RollFewC, RollMany, Click, OptionClick, Score,
            WinMelody, WinShimmer, WinBass, KavloFanfare, KavloSparkle, MusicLoop,
        };

        public static AudioClip Get(string name)
        {
            lock (Clips)
            {
                // A clip that is no longer alive is made again and takes the old one's place.
                if (Clips.TryGetValue(name, out var c) && c.Alive()) return c;
                // Synthesis is pure maths: it runs on the thread pool so start-up doesn't wait for it.
                var n = name;
                // An unknown name doesn't fail here: Make throws inside the task.
                c = new AudioClip(name, Task.Run(() => Make(n)), 1, Synth.Rate);
                Clips[name] = c;
                return c;
            }
        }

        static float[] Make(string name) => name switch
        {
            RollFewA => Rattle(0.45f, 2, 6, 11),
            RollFewB => Rattle(0.5f, 3, 6, 12),
            RollFewC => Rattle(0.42f, 1, 7, 13),
            RollMany => Rattle(0.8f, 5, 7, 21),
            Click => MakeClick(),
            OptionClick => MakeOptionClick(),
            Score => MakeScore(),
            WinMelody => MakeWinMelody(),
            WinShimmer => MakeWinShimmer(),
            WinBass => MakeWinBass(),
            KavloFanfare => MakeFanfare(),
            KavloSparkle => MakeSparkle(),
            MusicLoop => MakeMusic(),
            _ => throw new ArgumentException("no sound named " + name),
        };

        // Dice hitting a wooden tray: each die bounces a few times, the bounces coming quicker
        // and softer as it settles; several dice overlap.
        static float[] Rattle(float seconds, int dice, int bounces, int seed)
        {
            var s = new Synth(seconds, seed);
            for (int d = 0; d < dice; d++)
            {
                float t = s.Range(0.002f, 0.06f);
                float gap = s.Range(0.07f, 0.11f);
                float gain = s.Range(0.7f, 1f);
                float pitch = s.Range(1500f, 3400f);
                // Stops early so that no knock starts in the last 0.07 s: in a 0.45 s sound, none
                // begins at 0.38 s or later.
                for (int b = 0; b < bounces && t < seconds - 0.07f; b++)
                {
                    s.Knock(t, gain, pitch * s.Range(0.92f, 1.08f));
                    t += gap * s.Range(0.75f, 1.25f);
                    // From a gap of 0.1 s and a gain of 1, the gaps run about 0.1, 0.072, 0.052
                    // and the gains 1, 0.7, 0.49, before the random spread on each gap.
                    gap *= 0.72f;
                    gain *= 0.7f;
                }
            }
            return s.Finish(0.85f);
        }

        static float[] MakeClick()
        {
            var s = new Synth(0.06f, 1);
            s.Bell(0, 1760f, 0.6f, 0.012f, 0.3f);
            s.Knock(0, 0.3f, 3000f);
            return s.Finish(0.7f);
        }

        static float[] MakeOptionClick()
        {
            var s = new Synth(0.12f, 2);
            // Two bells, the second 45 ms later and a fourth higher (1760 / 1318.5 is about 4 /
            // 3).
            s.Bell(0, 1318.5f, 0.5f, 0.015f, 0.3f);
            s.Bell(0.045f, 1760f, 0.5f, 0.018f, 0.3f);
            return s.Finish(0.65f);
        }

        static float[] MakeScore()
        {
            var s = new Synth(0.6f, 3);
            s.Bell(0, Synth.Note(76), 0.5f, 0.08f);
            s.Bell(0.08f, Synth.Note(81), 0.6f, 0.12f);
            return s.Finish(0.8f);
        }

        // Win: a rising major arpeggio, a high shimmer and a warm bass swell, played together.
        static float[] MakeWinMelody()
        {
            var s = new Synth(1.8f, 4);
            int[] notes = { 72, 76, 79, 84, 88 };
            for (int i = 0; i < notes.Length; i++) s.Bell(i * 0.11f, Synth.Note(notes[i]), 0.5f, i == notes.Length - 1 ? 0.35f : 0.15f);
            return s.Finish(0.8f);
        }

        static float[] MakeWinShimmer()
        {
            var s = new Synth(1.6f, 5);
            int[] scale = { 84, 88, 91, 96, 100 };
            // Eighteen bells start between 0.3 s and about 1.24 s, their level falling from 0.25
            // to about 0.04. Min keeps the index at 4 should Random01 return 1, which would give
            // 5.
            for (int i = 0; i < 18; i++) s.Bell(0.3f + i * 0.055f, Synth.Note(scale[Math.Min(scale.Length - 1, (int)(s.Random01() * scale.Length))]), 0.25f * (1f - i / 20f), 0.06f, 0.2f);
            return s.Finish(0.45f);
        }

        static float[] MakeWinBass()
        {
            var s = new Synth(1.8f, 6);
            s.Tone(0, 0.9f, Synth.Note(48), 0.5f, 0.05f, 0.7f, 0.4f);
            s.Tone(0, 0.9f, Synth.Note(55), 0.3f, 0.08f, 0.7f, 0.2f);
            s.Tone(0.45f, 0.5f, Synth.Note(64), 0.25f, 0.1f, 0.6f, 0.2f);
            return s.Finish(0.6f);
        }

        // Five of a kind: a brassy three-note fanfare ending on a held chord, and falling sparkles.
        static float[] MakeFanfare()
        {
            var s = new Synth(2.2f, 7);
            (float at, float dur, int note)[] line = { (0f, 0.12f, 67), (0.15f, 0.12f, 67), (0.3f, 0.12f, 67), (0.45f, 0.9f, 72) };
            foreach (var (at, dur, note) in line)
            {
                s.Tone(at, dur, Synth.Note(note), 0.45f, 0.015f, 0.2f, 0.8f, 0.004f);
                // Doubles each note an octave lower, at less than half the level.
                s.Tone(at, dur, Synth.Note(note - 12), 0.2f, 0.02f, 0.2f, 0.6f);
            }
            // With the line's final 72, these two complete the held chord, so their start and
            // length must match its last entry.
            s.Tone(0.45f, 0.9f, Synth.Note(76), 0.3f, 0.04f, 0.5f, 0.7f, 0.005f);
            s.Tone(0.45f, 0.9f, Synth.Note(79), 0.3f, 0.04f, 0.5f, 0.7f, 0.005f);
            return s.Finish(0.85f);
        }

        static float[] MakeSparkle()
        {
            var s = new Synth(2f, 8);
            for (int i = 0; i < 24; i++)
            {
                float at = 0.4f + i * 0.05f;
                // Two falling runs of twelve: i = 0 to 11 gives notes 100 down to 89, i = 12 to 23
                // gives 95 down to 84.
                s.Bell(at, Synth.Note(100 - i % 12 - (i / 12) * 5), 0.3f * (1f - i / 28f), 0.05f, 0.25f);
            }
            return s.Finish(0.45f);
        }

        // A gentle loop: four chords of soft pads with a plucked arpeggio, 80 beats a minute, 24 seconds.
        static float[] MakeMusic()
        {
            const float beat = 0.75f;
            // Eight bars of four beats, 32 * 0.75 = 24 s; the bar loop below must fill the same
            // length.
            var s = new Synth(beat * 32, 9);
            int[][] chords = { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 48, 52, 55 }, new[] { 55, 59, 62 } };
            int[] pattern = { 0, 1, 2, 1, 2, 1, 0, 2 };
            for (int bar = 0; bar < 8; bar++)
            {
                var chord = chords[bar % 4];
                float at = bar * 4 * beat;
                foreach (var n in chord) s.Tone(at, 4 * beat - 0.3f, Synth.Note(n), 0.09f, 0.6f, 0.5f, 0.15f);
                s.Tone(at, 4 * beat - 0.2f, Synth.Note(chord[0] - 12), 0.12f, 0.3f, 0.4f, 0.25f);
                for (int k = 0; k < 8; k++)
                {
                    // The arpeggio lies an octave above the pads, and in the second half the last
                    // note of each bar goes up one more: bar 0 ends on 64 + 12 = 76, bar 4 on 88.
                    int note = chord[pattern[k]] + 12 + (bar >= 4 && k == 7 ? 12 : 0);
                    s.Bell(at + k * beat / 2, Synth.Note(note), k % 2 == 0 ? 0.16f : 0.11f, 0.25f, 0.35f);
                }
            }
            // Ease the loop's seam: the first notes swell in and the tail fades out.
            var b = s.Buffer;
            int edge = (int)(0.25f * Synth.Rate);
            // Both ends are scaled over a quarter second, with the first and last samples at 0, so
            // the loop wraps without a jump. This must follow all the notes, since one added later
            // would miss the ramp.
            for (int i = 0; i < edge; i++) { b[i] *= i / (float)edge; b[b.Length - 1 - i] *= i / (float)edge; }
            return s.Finish(0.6f);
        }
    }
}
