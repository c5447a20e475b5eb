using SkiaSharp;
using static DinoHatchery.Tools.Art.Art;

namespace DinoHatchery.Tools.Art;

/// <summary>
/// The medals of the boards' first three rows ("Medals/medal1" gold, "medal2" silver, "medal3"
/// bronze): a round medal with a raised rim and an egg stamped in it, hanging from a two-colour
/// ribbon. The row's rank label sits on the medal's face.
/// </summary>
internal static class Medals
{
    private const int Size = 128;

    private static readonly (SKColor Metal, SKColor Ribbon)[] Kinds =
    [
        (Hex("#FFC83D"), Hex("#E8434F")),
        (Hex("#C9D3DC"), Hex("#3F8EE8")),
        (Hex("#D98A4E"), Hex("#3DBA6A")),
    ];

    public static void Write()
    {
        for (int i = 0; i < Kinds.Length; i++) Save("Medals/medal" + (i + 1), Medal(Kinds[i].Metal, Kinds[i].Ribbon));
    }

    private static Pic Medal(SKColor metal, SKColor ribbon)
    {
        var pic = new Pic(Size, Size);
        var c = pic.C;
        float cx = Size / 2f, cy = Size * 0.6f, r = Size * 0.36f;

        // The ribbon: two tails crossing behind the medal.
        foreach (var (from, to, shade) in new[] { (cx - 34f, cx + 6f, 0f), (cx + 34f, cx - 6f, 0.18f) })
        {
            using var tail = Poly(from - 11, 4, from + 11, 4, to + 11, cy - 10, to - 11, cy - 10);
            Body(c, tail, Dark(ribbon, shade), 3.5f, gloss: false);
        }

        Shadow(c, cx, cy + r * 0.9f, r * 0.8f, r * 0.18f, 0.25f);
        // The rim and the face.
        using (var rim = new SKPath())
        {
            rim.AddCircle(cx, cy, r);
            Body(c, rim, Dark(metal, 0.12f), 5);
        }
        using (var face = Radial(new SKPoint(cx - r * 0.3f, cy - r * 0.35f), r * 1.2f, [Light(metal, 0.55f), metal, Dark(metal, 0.22f)], [0f, 0.55f, 1f]))
            c.DrawCircle(cx, cy, r * 0.78f, face);
        using (var ring = Stroke(Dark(metal, 0.3f), 3)) c.DrawCircle(cx, cy, r * 0.78f, ring);
        // A soft shine across the top left of the rim.
        using (var shine = Stroke(Alpha(SKColors.White, 0.7f), 4))
        {
            shine.StrokeCap = SKStrokeCap.Round;
            c.DrawArc(new SKRect(cx - r * 0.9f, cy - r * 0.9f, cx + r * 0.9f, cy + r * 0.9f), 200, 55, false, shine);
        }
        // Tiny stars on the rim.
        foreach (var deg in new[] { 30f, 150f, 270f })
        {
            float a = deg * MathF.PI / 180f;
            using var star = Star(cx + MathF.Cos(a) * r * 0.89f, cy + MathF.Sin(a) * r * 0.89f, 5.5f, 2.4f);
            using var fill = Fill(Light(metal, 0.75f));
            c.DrawPath(star, fill);
        }
        return pic;
    }
}
