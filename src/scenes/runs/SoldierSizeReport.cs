namespace TopCover.Scenes.Runs;

/// <summary>How tall the soldiers of a level looked through the gun camera, in pixels; written with camel-case names.</summary>
public sealed class SoldierSizeReport
{
    public int Level { get; set; }

    /// <summary>Game seconds of battle sampled, from its start.</summary>
    public double Seconds { get; set; }

    /// <summary>A sample was taken every this many frames.</summary>
    public int Every { get; set; }

    public Figures All { get; set; } = new();

    public Figures Allies { get; set; } = new();

    public Figures Enemies { get; set; } = new();

    /// <summary>Percentiles of one set of samples (nearest rank); zero when there are none.</summary>
    public sealed class Figures
    {
        public int Samples { get; set; }

        public double P10 { get; set; }

        public double Median { get; set; }

        public double P90 { get; set; }

        public double Smallest { get; set; }

        public static Figures Of(List<float> pixels)
        {
            ArgumentNullException.ThrowIfNull(pixels);
            var sorted = pixels.ToArray();
            Array.Sort(sorted);
            return new Figures
            {
                Samples = sorted.Length,
                P10 = Rank(sorted, 0.1),
                Median = Rank(sorted, 0.5),
                P90 = Rank(sorted, 0.9),
                Smallest = sorted.Length > 0 ? Math.Round(sorted[0], 2) : 0,
            };
        }

        private static double Rank(float[] sorted, double share)
        {
            if (sorted.Length == 0)
                return 0;
            var index = Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1);
            return Math.Round(sorted[index], 2);
        }
    }
}
