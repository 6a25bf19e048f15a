namespace Engine;

/// <summary>Classic 2D gradient noise over a fixed lattice, so every run of the program gives the same values.</summary>
internal static class PerlinNoise2D
{
    private const int LatticeSize = 256;

    // Doubled so corner hashing never has to wrap an index.
    private static readonly byte[] Permutation = BuildPermutation();

    public static float Sample(float x, float y)
    {
        double fx = x;
        double fy = y;
        double floorX = Math.Floor(fx);
        double floorY = Math.Floor(fy);
        int cellX = (int)((long)floorX & (LatticeSize - 1));
        int cellY = (int)((long)floorY & (LatticeSize - 1));
        double dx = fx - floorX;
        double dy = fy - floorY;

        int a = Permutation[cellX] + cellY;
        int b = Permutation[cellX + 1] + cellY;
        double n00 = Gradient(Permutation[a], dx, dy);
        double n10 = Gradient(Permutation[b], dx - 1, dy);
        double n01 = Gradient(Permutation[a + 1], dx, dy - 1);
        double n11 = Gradient(Permutation[b + 1], dx - 1, dy - 1);

        double u = Fade(dx);
        double v = Fade(dy);
        double bottom = n00 + (n10 - n00) * u;
        double top = n01 + (n11 - n01) * u;
        double noise = bottom + (top - bottom) * v;

        // With these gradients the noise stays within -1..1; the clamp only guards rounding.
        return (float)Math.Clamp(0.5 + noise * 0.5, 0.0, 1.0);
    }

    private static double Fade(double t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static double Gradient(int hash, double x, double y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    private static byte[] BuildPermutation()
    {
        var table = new byte[LatticeSize * 2 + 2];
        for (int i = 0; i < LatticeSize; i++)
        {
            table[i] = (byte)i;
        }

        // A fixed-seed shuffle: the lattice must not change between runs or machines.
        uint state = 0x9E3779B9u;
        for (int i = LatticeSize - 1; i > 0; i--)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            int j = (int)(state % (uint)(i + 1));
            (table[i], table[j]) = (table[j], table[i]);
        }

        for (int i = LatticeSize; i < table.Length; i++)
        {
            table[i] = table[i - LatticeSize];
        }

        return table;
    }
}
