namespace Pillfall.Game.Tests.Synth;

internal static class SignalMeasures
{
    public static double Decibels(double amplitude) => 20 * Math.Log10(amplitude);

    public static float Peak(float[] samples) => samples.Max(MathF.Abs);

    public static double Rms(float[] samples) => Math.Sqrt(samples.Average(s => (double)s * s));

    /// <summary>The given quantile (0 to 1) of the size of the steps between neighbouring samples.</summary>
    public static float StepQuantile(float[] samples, double quantile)
    {
        var steps = new float[samples.Length - 1];
        for (int i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(samples[i + 1] - samples[i]);
        Array.Sort(steps);
        return steps[(int)Math.Min(steps.Length - 1, quantile * steps.Length)];
    }
}
