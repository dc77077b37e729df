/*
 * Mixes sounds into one fixed-length mono buffer. Knock, Bell and Tone each add their samples to
 * what is already there, from a start time in seconds, and stop at the buffer's end, so sounds may
 * overlap. Knock, Random01 and Range draw from the same seeded source, so changing the order or
 * number of these calls changes later random values. Finish comes last and once: it scales and
 * fades the shared buffer in place and returns that same array.
 */
namespace Kavlo.Core.Environment.Audio
{
    /// <summary>Small deterministic synthesis kit for the game's own sounds (mono float PCM).</summary>
    internal sealed class Synth
    {
        public const int Rate = 22050;
        public readonly float[] Buffer;
        readonly RandomSource _random;

        public Synth(float seconds, int seed)
        {
            // At least one sample is kept, so a zero or negative length still gives a usable
            // array; 0.5 seconds gives 11025 samples.
            Buffer = new float[Math.Max(1, (int)(seconds * Rate))];
            _random = new RandomSource(seed);
        }

        public float Seconds => Buffer.Length / (float)Rate;
        public double Random01() => _random.NextDouble();
        public float Range(float a, float b) => a + (b - a) * (float)_random.NextDouble();

        /// <summary>
        /// MIDI note 69 is 440 Hz and each 12 steps double the frequency, so 81 gives 880 and 57
        /// gives 220.
        /// </summary>
        public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

        /// <summary>A wooden knock: a noise burst through a resonator, with a low body thump.</summary>
        public void Knock(float at, float gain, float pitch)
        {
            // The loop below checks only the buffer's end, so the start time must be zero or more.
            int start = (int)(at * Rate);
            int len = (int)(0.06f * Rate);
            // Two-pole resonator at the knock's pitch.
            float r = 0.985f, w = 2f * MathF.PI * pitch / Rate;
            // The poles sit at radius r, and r must stay below 1 for the ringing to die out; at
            // 0.985 it falls to about a third in 66 samples, or 3 ms.
            float a1 = 2f * r * MathF.Cos(w), a2 = -r * r;
            float y1 = 0, y2 = 0;
            for (int i = 0; i < len && start + i < Buffer.Length; i++)
            {
                float t = i / (float)Rate;
                // One random number is drawn per written sample, so a knock cut short by the
                // buffer's end also shifts the random values that later calls get.
                float noise = (float)(_random.NextDouble() * 2 - 1) * MathF.Exp(-t / 0.0025f);
                float y = noise + a1 * y1 + a2 * y2;
                y2 = y1; y1 = y;
                float thump = MathF.Sin(2f * MathF.PI * 180f * t) * MathF.Exp(-t / 0.012f);
                Buffer[start + i] += gain * (0.08f * y + 0.5f * thump);
            }
        }

        /// <summary>A struck tone with a few inharmonic partials (bells, chimes).</summary>
        public void Bell(float at, float freq, float gain, float decay, float brightness = 0.5f)
        {
            // Higher partials are quieter and die sooner: at the default brightness of 0.5 the
            // other three get 0.3, 0.15 and 0.075 of the gain.
            Partial(at, freq, gain, decay);
            Partial(at, freq * 2.01f, gain * brightness * 0.6f, decay * 0.6f);
            Partial(at, freq * 3.02f, gain * brightness * 0.3f, decay * 0.35f);
            Partial(at, freq * 4.17f, gain * brightness * 0.15f, decay * 0.2f);
        }

        void Partial(float at, float freq, float gain, float decay)
        {
            int start = (int)(at * Rate);
            // After six decay times the envelope is down to about 0.0025, so stopping there leaves
            // no audible step.
            int len = (int)(decay * 6f * Rate);
            for (int i = 0; i < len && start + i < Buffer.Length; i++)
            {
                float t = i / (float)Rate;
                float attack = Math.Min(1f, t / 0.004f);
                Buffer[start + i] += gain * attack * MathF.Exp(-t / decay) * MathF.Sin(2f * MathF.PI * freq * t);
            }
        }

        /// <summary>A soft sustained tone with attack and release (pads, bass, brass).</summary>
        public void Tone(float at, float duration, float freq, float gain, float attack, float release, float harmonics = 0.3f, float vibrato = 0f)
        {
            int start = (int)(at * Rate);
            int len = (int)((duration + release) * Rate);
            double phase = 0;
            for (int i = 0; i < len && start + i < Buffer.Length; i++)
            {
                float t = i / (float)Rate;
                // With attack 0.1, duration 1 and release 0.5, the level is 0.5 at 0.05 s, 1 from
                // 0.1 s to 1 s, and 0.5 again at 1.25 s. A zero attack skips the first branch and
                // its division.
                float env = t < attack ? t / attack : t < duration ? 1f : MathF.Max(0f, 1f - (t - duration) / release);
                float f = freq * (1f + vibrato * MathF.Sin(2f * MathF.PI * 5f * t));
                // Phase is summed sample by sample because vibrato changes f; computing it as f
                // times t would make the wave jump.
                phase += 2 * Math.PI * f / Rate;
                float p = (float)phase;
                float s = MathF.Sin(p) + harmonics * MathF.Sin(2 * p) * 0.5f + harmonics * harmonics * MathF.Sin(3 * p) * 0.33f;
                Buffer[start + i] += gain * env * s;
            }
        }

        /// <summary>Scales to the given peak and fades the last milliseconds so the end never clicks.</summary>
        public float[] Finish(float peak = 0.9f)
        {
            float max = 0;
            foreach (var v in Buffer) max = MathF.Max(max, MathF.Abs(v));
            // A silent buffer gets factor 0 instead of a division by zero.
            float k = max > 0 ? peak / max : 0;
            // The fade is 220 samples, or the whole buffer when that is shorter; the last sample
            // is scaled by 1/220, not by 0.
            int fade = Math.Min(Buffer.Length, (int)(0.01f * Rate));
            for (int i = 0; i < Buffer.Length; i++)
            {
                float f = i >= Buffer.Length - fade ? (Buffer.Length - i) / (float)fade : 1f;
                Buffer[i] *= k * f;
            }
            return Buffer;
        }
    }
}
