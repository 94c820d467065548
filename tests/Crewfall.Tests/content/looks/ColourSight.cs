using Crewfall.Platform;

namespace Crewfall.Tests.Content.Looks;

/// <summary>
/// How colours look to eyes without one kind of cone, and how far apart two colours look: the
/// full-strength simulations of Machado, Oliveira and Fernandes (2009), applied to linear sRGB,
/// and the CIEDE2000 difference in CIELAB (D65). A difference near 1 is barely seen; above 10
/// two colours read as different at a glance.
/// </summary>
public static class ColourSight
{
    public enum Eyes { Normal, Protanopia, Deuteranopia, Tritanopia }

    static readonly double[][,] Simulation =
    [
        new double[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } },
        new double[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } },
        new double[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } },
        new double[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } },
    ];

    static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;

    /// <summary>The colour as those eyes see it, in CIELAB.</summary>
    public static (double L, double A, double B) Lab(Color colour, Eyes eyes)
    {
        double r = Linear(colour.R), g = Linear(colour.G), b = Linear(colour.B);
        var m = Simulation[(int)eyes];
        double R = Math.Clamp(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b, 0, 1);
        double G = Math.Clamp(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b, 0, 1);
        double B = Math.Clamp(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b, 0, 1);
        double x = 0.4124564 * R + 0.3575761 * G + 0.1804375 * B;
        double y = 0.2126729 * R + 0.7151522 * G + 0.0721750 * B;
        double z = 0.0193339 * R + 0.1191920 * G + 0.9503041 * B;
        double fx = F(x / 0.95047), fy = F(y), fz = F(z / 1.08883);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>CIEDE2000 (kL = kC = kH = 1).</summary>
    public static double Difference((double L, double A, double B) p, (double L, double A, double B) q)
    {
        double c1 = Math.Sqrt(p.A * p.A + p.B * p.B), c2 = Math.Sqrt(q.A * q.A + q.B * q.B), cMean = (c1 + c2) / 2;
        double g = 0.5 * (1 - Math.Sqrt(Math.Pow(cMean, 7) / (Math.Pow(cMean, 7) + Math.Pow(25, 7))));
        double a1 = (1 + g) * p.A, a2 = (1 + g) * q.A;
        double c1p = Math.Sqrt(a1 * a1 + p.B * p.B), c2p = Math.Sqrt(a2 * a2 + q.B * q.B);
        double h1 = Hue(p.B, a1), h2 = Hue(q.B, a2);
        double dL = q.L - p.L, dC = c2p - c1p, dh = 0;
        if (c1p * c2p != 0)
        {
            dh = h2 - h1;
            if (dh > Math.PI) dh -= 2 * Math.PI;
            else if (dh < -Math.PI) dh += 2 * Math.PI;
        }
        double dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(dh / 2);
        double lMean = (p.L + q.L) / 2, cMeanP = (c1p + c2p) / 2, hMean = h1 + h2;
        if (c1p * c2p != 0)
        {
            if (Math.Abs(h1 - h2) > Math.PI) hMean += hMean < 2 * Math.PI ? 2 * Math.PI : -2 * Math.PI;
            hMean /= 2;
        }
        double t = 1 - 0.17 * Math.Cos(hMean - Math.PI / 6) + 0.24 * Math.Cos(2 * hMean) + 0.32 * Math.Cos(3 * hMean + Math.PI / 30) - 0.20 * Math.Cos(4 * hMean - 63 * Math.PI / 180);
        double dTheta = Math.PI / 6 * Math.Exp(-Math.Pow((hMean * 180 / Math.PI - 275) / 25, 2));
        double rc = 2 * Math.Sqrt(Math.Pow(cMeanP, 7) / (Math.Pow(cMeanP, 7) + Math.Pow(25, 7)));
        double sl = 1 + 0.015 * Math.Pow(lMean - 50, 2) / Math.Sqrt(20 + Math.Pow(lMean - 50, 2));
        double sc = 1 + 0.045 * cMeanP, sh = 1 + 0.015 * cMeanP * t;
        double rt = -Math.Sin(2 * dTheta) * rc;
        return Math.Sqrt(Math.Pow(dL / sl, 2) + Math.Pow(dC / sc, 2) + Math.Pow(dH / sh, 2) + rt * (dC / sc) * (dH / sh));
    }

    static double Hue(double b, double a)
    {
        double h = Math.Atan2(b, a);
        return h < 0 ? h + 2 * Math.PI : h;
    }

    /// <summary>The two colours of a palette that those eyes tell apart the least, and how far apart they look.</summary>
    public static (double Difference, int First, int Second) Closest(IReadOnlyList<Color> palette, Eyes eyes)
    {
        var seen = palette.Select(c => Lab(c, eyes)).ToArray();
        (double, int, int) closest = (double.MaxValue, -1, -1);
        for (int i = 0; i < seen.Length; i++)
            for (int j = i + 1; j < seen.Length; j++)
            {
                double d = Difference(seen[i], seen[j]);
                if (d < closest.Item1) closest = (d, i, j);
            }
        return closest;
    }
}
