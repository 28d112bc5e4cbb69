namespace Engine;

/// <summary>
/// The draws of <c>new System.Random(seed)</c> (Knuth's subtractive generator, as the runtime keeps it for seeded
/// sequences), but restartable from another seed in place: an effect shown again instead of copied takes a new
/// seed without a new generator, and still draws exactly what a copy would have drawn.
/// </summary>
internal sealed class ReseedableRandom
{
    const int Modulus = int.MaxValue;
    const int SeedBase = 161803398;

    readonly int[] state = new int[56];
    int next;
    int nextPrime;

    public ReseedableRandom(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        var s = state;
        var mj = SeedBase - (seed == int.MinValue ? int.MaxValue : Math.Abs(seed));
        s[55] = mj;
        var mk = 1;
        var ii = 0;
        for (var i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            s[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += Modulus;
            mj = s[ii];
        }
        for (var k = 1; k < 5; k++)
        {
            for (var i = 1; i < 56; i++)
            {
                var n = i + 30;
                if (n >= 55) n -= 55;
                s[i] = unchecked(s[i] - s[1 + n]);
                if (s[i] < 0) s[i] += Modulus;
            }
        }
        next = 0;
        nextPrime = 21;
    }

    /// <summary>A number from 0 up to but not including 1, as <see cref="Random.NextSingle"/> of a seeded <see cref="Random"/>.</summary>
    public float NextSingle()
    {
        while (true)
        {
            // A draw just below 1 rounds to 1 as a float; like the runtime, it is drawn again.
            var f = (float)(Sample() * (1.0 / Modulus));
            if (f < 1f) return f;
        }
    }

    int Sample()
    {
        var a = next;
        var b = nextPrime;
        if (++a >= 56) a = 1;
        if (++b >= 56) b = 1;
        var value = state[a] - state[b];
        if (value == Modulus) value--;
        if (value < 0) value += Modulus;
        state[a] = value;
        next = a;
        nextPrime = b;
        return value;
    }
}
