using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brawnix.Engine.Raylib.Rendering3D;

/// <summary>
/// The sky behind the scene: a day gradient whose horizon follows the camera's pitch, deepening to
/// night blue with stars as the camera climbs, so a camera kilometres up still sees a clean picture.
/// </summary>
internal sealed class SkyPainter
{
    private static readonly Vector3 DayTop = Hex(0x6EC3FF);
    private static readonly Vector3 DayHorizon = Hex(0xD4F1FF);
    private static readonly Vector3 SpaceTop = Hex(0x1B2A6B);
    private static readonly Vector3 SpaceHorizon = Hex(0x7F9FE0);
    private static readonly Vector3 DayGround = Hex(0xA6E0AE);
    private static readonly Vector3 HighGround = Hex(0x86B9C9);
    private static readonly Vector2[] Stars = MakeStars();

    public readonly record struct SkyColours(Vector3 Top, Vector3 Horizon, Vector3 Ground);

    public SkyColours Paint(int width, int height, float altitude, float pitch, float fovDegrees)
    {
        var t = SmoothStep(150f, 4000f, altitude);
        var top = Vector3.Lerp(DayTop, SpaceTop, t);
        var horizon = Vector3.Lerp(DayHorizon, SpaceHorizon, t * 0.85f);
        var ground = Vector3.Lerp(DayGround, HighGround, t);

        // Screen height of the horizon for a camera pitched down by `pitch`.
        var half = height / 2f;
        var focal = half / MathF.Tan(fovDegrees * MathF.PI / 360f);
        var horizonY = (int)Math.Clamp(half - (MathF.Tan(pitch) * focal), -height, 2 * height);
        var bandTop = Math.Clamp(horizonY - (height * 0.55f), -height, height * 2f);

        // The bands are opaque and cover the canvas: drawn without blending, the rasteriser only writes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (bandTop > 0)
        {
            RL.DrawRectangle(0, 0, width, (int)bandTop + 1, ToColor(top));
        }

        RL.DrawRectangleGradientV(0, (int)bandTop, width, Math.Max(1, horizonY - (int)bandTop), ToColor(top), ToColor(horizon));
        // Below the horizon: a short haze band, then the far ground the scene fades into.
        if (horizonY < height)
        {
            var band = Math.Max(8, height / 40);
            RL.DrawRectangleGradientV(0, horizonY, width, band, ToColor(horizon), ToColor(ground));
            if (horizonY + band < height)
            {
                RL.DrawRectangle(0, Math.Max(0, horizonY + band), width, height - Math.Max(0, horizonY + band), ToColor(ground));
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();

        var starAlpha = SmoothStep(1500f, 6000f, altitude);
        if (starAlpha > 0.01f)
        {
            var colour = new Color((byte)255, (byte)250, (byte)220, (byte)(starAlpha * 230));
            for (var i = 0; i < Stars.Length; i++)
            {
                var s = Stars[i];
                var y = s.Y * Math.Max(1, horizonY);
                RL.DrawCircle((int)(s.X * width), (int)y, 1.2f + ((i % 3) * 0.6f), colour);
            }
        }

        return new SkyColours(top, horizon, ground);
    }

    private static Vector2[] MakeStars()
    {
        var rng = new Random(7);
        var stars = new Vector2[90];
        for (var i = 0; i < stars.Length; i++)
        {
            stars[i] = new Vector2((float)rng.NextDouble(), (float)Math.Pow(rng.NextDouble(), 1.4));
        }

        return stars;
    }

    private static float SmoothStep(float a, float b, float x)
    {
        var t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private static Vector3 Hex(int rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);

    private static Color ToColor(Vector3 c) => new((byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255), (byte)255);
}
