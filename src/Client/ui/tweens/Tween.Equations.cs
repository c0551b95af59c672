public static partial class Tween
{
    /// <summary>
    /// The classic easing equations, each (t, b, c, d): time, start, change, duration. An "out-in" form runs the out
    /// form over the first half of the change and the in form over the second.
    /// </summary>
    public static class Equations
    {
        /// <summary>
        /// Sets how far the Back curves run past an end: EaseInBack dips to about a tenth of the
        /// change below b, near 42% of the duration.
        /// </summary>
        const float BackOvershoot = 1.70158f;
        /// <summary>
        /// Each half of the in-out form covers only c / 2, so the larger factor keeps its dip at
        /// about a tenth of the whole change.
        /// </summary>
        const float BackInOutOvershoot = BackOvershoot * 1.525f;
        const float HalfPi = MathF.PI / 2f, TwoPi = MathF.PI * 2f;

        /// <summary>One equation per easing from <see cref="Ease.Linear"/> to <see cref="Ease.EaseOutInBounce"/>, in the enumeration's order.</summary>
        public static readonly Equation[] All =
        [
            Linear,
            EaseInQuad, EaseOutQuad, EaseInOutQuad, EaseOutInQuad,
            EaseInCubic, EaseOutCubic, EaseInOutCubic, EaseOutInCubic,
            EaseInQuart, EaseOutQuart, EaseInOutQuart, EaseOutInQuart,
            EaseInQuint, EaseOutQuint, EaseInOutQuint, EaseOutInQuint,
            EaseInSine, EaseOutSine, EaseInOutSine, EaseOutInSine,
            EaseInExpo, EaseOutExpo, EaseInOutExpo, EaseOutInExpo,
            EaseInCirc, EaseOutCirc, EaseInOutCirc, EaseOutInCirc,
            EaseInElastic, EaseOutElastic, EaseInOutElastic, EaseOutInElastic,
            EaseInBack, EaseOutBack, EaseInOutBack, EaseOutInBack,
            EaseInBounce, EaseOutBounce, EaseInOutBounce, EaseOutInBounce,
        ];

        /// <summary>The equation of an easing; <see cref="Ease.None"/> and unknown values have none.</summary>
        public static Equation? Of(Ease ease) => (uint)ease < (uint)All.Length ? All[(int)ease] : null;

        /// <summary>
        /// Doubling the time gives each half a full run of d. At t = d / 2 the in form starts at
        /// time 0 from b + c / 2, where the out form ended. With quad, b 0, c 10, d 1 and t 0.75,
        /// the call is inForm(0.5, 5, 5, 1), which gives 6.25.
        /// </summary>
        static float OutIn(Equation outForm, Equation inForm, float t, float b, float c, float d) =>
            t < d / 2 ? outForm(t * 2, b, c / 2, d) : inForm(t * 2 - d, b + c / 2, c / 2, d);

        /// <summary>
        /// The equations divide by d unchecked, so callers need a duration other than 0: float
        /// division throws nothing and yields NaN or infinity.
        /// </summary>
        public static float Linear(float t, float b, float c, float d) => c * t / d + b;

        public static float EaseInQuad(float t, float b, float c, float d)
        {
            t /= d;
            return c * t * t + b;
        }

        public static float EaseOutQuad(float t, float b, float c, float d)
        {
            t /= d;
            // The product t * (t - 2) falls from 0 to -1, and -c turns it into a rise; half the
            // time gives 0.75 c.
            return -c * t * (t - 2) + b;
        }

        public static float EaseInOutQuad(float t, float b, float c, float d)
        {
            // Dividing by half the duration makes t run from 0 to 2, with 1 as the midpoint where
            // the halves meet.
            t /= d / 2;
            if (t < 1) return c / 2 * t * t + b;
            t--;
            return -c / 2 * (t * (t - 2) - 1) + b;
        }

        public static float EaseOutInQuad(float t, float b, float c, float d) => OutIn(EaseOutQuad, EaseInQuad, t, b, c, d);

        public static float EaseInCubic(float t, float b, float c, float d)
        {
            t /= d;
            return c * t * t * t + b;
        }

        public static float EaseOutCubic(float t, float b, float c, float d)
        {
            // Shifted, t runs from -1 to 0. Its cube keeps the minus sign, so adding 1 gives 0 up
            // to 1; half the time gives 0.875 c.
            t = t / d - 1;
            return c * (t * t * t + 1) + b;
        }

        public static float EaseInOutCubic(float t, float b, float c, float d)
        {
            t /= d / 2;
            if (t < 1) return c / 2 * t * t * t + b;
            // Brings the second half to -1 up to 0. At three quarters of the time t is 1.5, then
            // -0.5, and the result is 0.9375 c above b.
            t -= 2;
            return c / 2 * (t * t * t + 2) + b;
        }

        public static float EaseOutInCubic(float t, float b, float c, float d) => OutIn(EaseOutCubic, EaseInCubic, t, b, c, d);

        public static float EaseInQuart(float t, float b, float c, float d)
        {
            t /= d;
            return c * t * t * t * t + b;
        }

        public static float EaseOutQuart(float t, float b, float c, float d)
        {
            t = t / d - 1;
            // An even power loses the sign of t, hence -c and - 1 here where the cubic and quintic
            // forms have c and + 1.
            return -c * (t * t * t * t - 1) + b;
        }

        public static float EaseInOutQuart(float t, float b, float c, float d)
        {
            t /= d / 2;
            if (t < 1) return c / 2 * t * t * t * t + b;
            t -= 2;
            return -c / 2 * (t * t * t * t - 2) + b;
        }

        public static float EaseOutInQuart(float t, float b, float c, float d) => OutIn(EaseOutQuart, EaseInQuart, t, b, c, d);

        public static float EaseInQuint(float t, float b, float c, float d)
        {
            t /= d;
            return c * t * t * t * t * t + b;
        }

        public static float EaseOutQuint(float t, float b, float c, float d)
        {
            t = t / d - 1;
            return c * (t * t * t * t * t + 1) + b;
        }

        public static float EaseInOutQuint(float t, float b, float c, float d)
        {
            t /= d / 2;
            if (t < 1) return c / 2 * t * t * t * t * t + b;
            t -= 2;
            // At the midpoint t is -1, so the bracket is 1 and the value c / 2, just where the
            // first half ends.
            return c / 2 * (t * t * t * t * t + 2) + b;
        }

        public static float EaseOutInQuint(float t, float b, float c, float d) => OutIn(EaseOutQuint, EaseInQuint, t, b, c, d);

        /// <summary>
        /// The cosine falls from 1 to 0 over a quarter turn; adding c makes that a rise from 0 to
        /// c. Half the time gives about 0.293 c.
        /// </summary>
        public static float EaseInSine(float t, float b, float c, float d) => -c * MathF.Cos(t / d * HalfPi) + c + b;

        public static float EaseOutSine(float t, float b, float c, float d) => c * MathF.Sin(t / d * HalfPi) + b;

        public static float EaseInOutSine(float t, float b, float c, float d) => -c / 2 * (MathF.Cos(MathF.PI * t / d) - 1) + b;

        public static float EaseOutInSine(float t, float b, float c, float d) => OutIn(EaseOutSine, EaseInSine, t, b, c, d);

        /// <summary>
        /// The power is still 1/1024 at time 0, so without the test the curve would start at b + c
        /// / 1024 instead of b.
        /// </summary>
        public static float EaseInExpo(float t, float b, float c, float d) => t == 0 ? b : c * MathF.Pow(2, 10 * (t / d - 1)) + b;

        /// <summary>
        /// Mirrored case: the formula ends c / 1024 short, so the exact end is returned when t
        /// equals d.
        /// </summary>
        public static float EaseOutExpo(float t, float b, float c, float d) => t == d ? b + c : c * (-MathF.Pow(2, -10 * t / d) + 1) + b;

        public static float EaseInOutExpo(float t, float b, float c, float d)
        {
            if (t == 0) return b;
            if (t == d) return b + c;
            t /= d / 2;
            if (t < 1) return c / 2 * MathF.Pow(2, 10 * (t - 1)) + b;
            // Here t - 1 runs from 0 to 1; the bracket goes from 1 to almost 2, so the half starts
            // at c / 2.
            return c / 2 * (-MathF.Pow(2, -10 * (t - 1)) + 2) + b;
        }

        public static float EaseOutInExpo(float t, float b, float c, float d) => OutIn(EaseOutExpo, EaseInExpo, t, b, c, d);

        public static float EaseInCirc(float t, float b, float c, float d)
        {
            t /= d;
            // Time has to stay within 0 to d: past d the root's argument turns negative and the
            // result is NaN.
            return -c * (MathF.Sqrt(1 - t * t) - 1) + b;
        }

        public static float EaseOutCirc(float t, float b, float c, float d)
        {
            t = t / d - 1;
            return c * MathF.Sqrt(1 - t * t) + b;
        }

        public static float EaseInOutCirc(float t, float b, float c, float d)
        {
            t /= d / 2;
            if (t < 1) return -c / 2 * (MathF.Sqrt(1 - t * t) - 1) + b;
            t -= 2;
            return c / 2 * (MathF.Sqrt(1 - t * t) + 1) + b;
        }

        public static float EaseOutInCirc(float t, float b, float c, float d) => OutIn(EaseOutCirc, EaseInCirc, t, b, c, d);

        // Elastic: period 0.3 d (0.45 d in-out) with the change as the amplitude, so the phase shift is a quarter period.
        public static float EaseInElastic(float t, float b, float c, float d)
        {
            // The decayed wave is not quite 0 at time 0, so the start is returned exactly.
            if (t == 0) return b;
            t /= d;
            if (t == 1) return b + c;
            var p = d * 0.3f;
            var s = p / 4;
            t -= 1;
            // At the end the phase shift puts the sine at -1, and the leading minus makes that +c.
            // Before it, the wave grows as the power climbs from 1/1024 to 1.
            return -(c * MathF.Pow(2, 10 * t) * MathF.Sin((t * d - s) * TwoPi / p)) + b;
        }

        public static float EaseOutElastic(float t, float b, float c, float d)
        {
            if (t == 0) return b;
            t /= d;
            if (t == 1) return b + c;
            var p = d * 0.3f;
            var s = p / 4;
            // The sine starts at -1, cancelling the added c. At t = 0.15 it is +1 and the power
            // about 0.354, so the value overshoots to about b + 1.354 c.
            return c * MathF.Pow(2, -10 * t) * MathF.Sin((t * d - s) * TwoPi / p) + c + b;
        }

        public static float EaseInOutElastic(float t, float b, float c, float d)
        {
            if (t == 0) return b;
            t /= d / 2;
            // The end is 2 here, since t was divided by half the duration.
            if (t == 2) return b + c;
            var p = d * 0.45f;
            var s = p / 4;
            t -= 1;
            // Both branches give c / 2 at t = 0: the first grows towards it, the second decays
            // from it.
            if (t < 0) return -0.5f * (c * MathF.Pow(2, 10 * t) * MathF.Sin((t * d - s) * TwoPi / p)) + b;
            return c * MathF.Pow(2, -10 * t) * MathF.Sin((t * d - s) * TwoPi / p) * 0.5f + c + b;
        }

        public static float EaseOutInElastic(float t, float b, float c, float d) => OutIn(EaseOutElastic, EaseInElastic, t, b, c, d);

        public static float EaseInBack(float t, float b, float c, float d)
        {
            t /= d;
            // The bracket is negative until t is about 0.63, which pulls the value to the far side
            // of b first.
            return c * t * t * ((BackOvershoot + 1) * t - BackOvershoot) + b;
        }

        public static float EaseOutBack(float t, float b, float c, float d)
        {
            t = t / d - 1;
            // With t from -1 to 0 the overshoot comes before the end: half the time already gives
            // about 1.088 c.
            return c * (t * t * ((BackOvershoot + 1) * t + BackOvershoot) + 1) + b;
        }

        public static float EaseInOutBack(float t, float b, float c, float d)
        {
            const float s = BackInOutOvershoot;
            t /= d / 2;
            if (t < 1) return c / 2 * (t * t * ((s + 1) * t - s)) + b;
            t -= 2;
            return c / 2 * (t * t * ((s + 1) * t + s) + 2) + b;
        }

        public static float EaseOutInBack(float t, float b, float c, float d) => OutIn(EaseOutBack, EaseInBack, t, b, c, d);

        public static float EaseOutBounce(float t, float b, float c, float d)
        {
            t /= d;
            // 7.5625 is 2.75 squared, so this parabola reaches the full change at t = 1 / 2.75,
            // the first landing.
            if (t < 1 / 2.75f) return c * (7.5625f * t * t) + b;
            if (t < 2 / 2.75f)
            {
                // Centres the next parabola on its lowest point, 0.75 c; half a unit of 1 / 2.75
                // either side adds 0.25, so it meets its neighbours at c.
                t -= 1.5f / 2.75f;
                return c * (7.5625f * t * t + 0.75f) + b;
            }
            if (t < 2.5f / 2.75f)
            {
                t -= 2.25f / 2.75f;
                return c * (7.5625f * t * t + 0.9375f) + b;
            }
            // The last arc dips to 0.984375 c and lands on c at t = 1.
            t -= 2.625f / 2.75f;
            return c * (7.5625f * t * t + 0.984375f) + b;
        }

        /// <summary>
        /// Plays the out form backwards from 0 and subtracts it from c; b is added once, at the
        /// end.
        /// </summary>
        public static float EaseInBounce(float t, float b, float c, float d) => c - EaseOutBounce(d - t, 0, c, d) + b;

        /// <summary>
        /// Both calls start from 0 because their results are halved; passing b in would halve it
        /// too.
        /// </summary>
        public static float EaseInOutBounce(float t, float b, float c, float d) =>
            t < d / 2 ? EaseInBounce(t * 2, 0, c, d) * 0.5f + b : EaseOutBounce(t * 2 - d, 0, c, d) * 0.5f + c * 0.5f + b;

        public static float EaseOutInBounce(float t, float b, float c, float d) => OutIn(EaseOutBounce, EaseInBounce, t, b, c, d);
    }
}
