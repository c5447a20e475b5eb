/*
 * Draws the sprite sheets for score digits, mode badges, word pictures and combo captions. Write
 * runs four sheet writers that share no state. Each one paints a list of Pic frames and hands it
 * to SaveSheet under a fixed name, so a picture's place in the list is its frame number and
 * reordering the drawing code renumbers the sheet. Badge, Foot, Bone and Stopwatch serve the skill
 * sheet: Badge lays down the background disc first, and the symbol is then painted over it on the
 * same canvas.
 */
using SkiaSharp;
using static DinoHatchery.Tools.Art.Art;

namespace DinoHatchery.Tools.Art;

/// <summary>Sheets the screens and the field read by fixed names: score digits, skill and mode icons, word pictures, combo captions.</summary>
internal static class Ui
{
    public static void Write()
    {
        WriteDigits();
        WriteSkillSheet();
        WriteWords();
        WriteCombos();
    }

    /// <summary>"ScoreFontNew5": frames 0 to 9 are the digits, frame 10 the colon.</summary>
    private static void WriteDigits()
    {
        var frames = new List<Pic>();
        // The order of this string sets the frame numbers: '7' lands in frame 7 and ':' in frame
        // 10. A new character belongs at the end, or the ones after it shift.
        foreach (var ch in "0123456789:")
        {
            var pic = new Pic(80, 108);
            Lettering(pic.C, ch.ToString(), 40, 88, 96, Hex("#FFF06A"), Hex("#FF8A1F"), 6);
            frames.Add(pic);
        }
        SaveSheet("ScoreFontNew5", frames);
    }

    /// <summary>"skillsheet": 0 easy, 1 normal, 2 hard, then the modes 3 stomped, 4 endless, 5 fossil, 6 time trial.</summary>
    private static void WriteSkillSheet()
    {
        var frames = new List<Pic>();
        SKColor[] skill = [Hex("#45D16A"), Hex("#FFB02E"), Hex("#FF4A3A")];
        // These three passes must come before the blocks below, because they fill frames 0 to 2.
        for (int s = 0; s < 3; s++)
        {
            var pic = new Pic(160, 160);
            Badge(pic.C, skill[s]);
            // one, two or three eggs
            for (int i = 0; i <= s; i++)
            {
                // Centres the row of eggs on x = 80 with 36 between neighbours. One egg sits at
                // 80, two at 62 and 98, three at 44, 80 and 116. The 2f matters: whole-number
                // division would turn 1 / 2 into 0 and push the pair to 80 and 116.
                float x = 80 + (i - s / 2f) * 36;
                Eggs.DrawEgg(pic.C, s == 0 ? 4 : s == 1 ? 2 : 0, x, 84, 44, 52);
            }
            frames.Add(pic);
        }
        {
            // The braces around each mode badge let the name pic be used again. The order of the
            // blocks gives frames 3 to 6.
            var pic = new Pic(160, 160);
            Badge(pic.C, Hex("#B06AFF"));
            Foot(pic.C, 80, 86);
            frames.Add(pic);
        }
        {
            var pic = new Pic(160, 160);
            Badge(pic.C, Hex("#2FA8FF"));
            using var inf = new SKPath();
            // The endless sign is one path of two mirrored loops through the centre. The control
            // points on both sides of each crossing lie on one straight line, so the stroke runs
            // through (80, 80) without a kink.
            inf.MoveTo(80, 80);
            inf.CubicTo(100, 40, 140, 50, 140, 80); inf.CubicTo(140, 110, 100, 120, 80, 80);
            inf.CubicTo(60, 40, 20, 50, 20, 80); inf.CubicTo(20, 110, 60, 120, 80, 80);
            // The wide dark stroke goes down first and the narrower white one covers its middle,
            // which leaves (26 - 14) / 2 = 6 pixels of outline on either side.
            using (var s = Stroke(InkBlack, 26)) pic.C.DrawPath(inf, s);
            using (var s = Stroke(SKColors.White, 14)) pic.C.DrawPath(inf, s);
            frames.Add(pic);
        }
        {
            var pic = new Pic(160, 160);
            Badge(pic.C, Hex("#C9925A"));
            Bone(pic.C, 80, 80);
            frames.Add(pic);
        }
        {
            var pic = new Pic(160, 160);
            Badge(pic.C, Hex("#2BD4C0"));
            Stopwatch(pic.C, 80, 86);
            frames.Add(pic);
        }
        SaveSheet("skillsheet", frames);
    }

    /// <summary>
    /// Works in fixed coordinates, so it needs a 160 x 160 picture. The disc's radius of 72 plus
    /// half of the 7 pixel outline reaches 75.5, just inside the edge at 80. The shadow is painted
    /// first so that the disc hides all but its rim.
    /// </summary>
    private static void Badge(SKCanvas c, SKColor col)
    {
        using var disc = new SKPath();
        disc.AddCircle(80, 80, 72);
        Shadow(c, 82, 86, 70, 68, 0.25f);
        using (var p = Radial(new SKPoint(56, 50), 130, [Light(col, 0.45f), col, Dark(col, 0.3f)], [0, 0.45f, 1])) c.DrawPath(disc, p);
        using (var ring = Stroke(Alpha(SKColors.White, 0.7f), 6)) c.DrawCircle(80, 80, 62, ring);
        using (var s = Stroke(InkBlack, 7)) c.DrawPath(disc, s);
    }

    /// <summary>
    /// Painted from back to front: the sole, then each toe over its upper edge, then that toe's
    /// claw. A claw starts at y - 50, just below the toe's top at y - 52, so no gap shows between
    /// them.
    /// </summary>
    private static void Foot(SKCanvas c, float x, float y)
    {
        using var sole = new SKPath();
        sole.AddOval(new SKRect(x - 34, y - 20, x + 34, y + 44));
        Body(c, sole, Hex("#7AD35A"), 6, true, InkBlack);
        for (int i = -1; i <= 1; i++)
        {
            using var toe = new SKPath();
            toe.AddOval(new SKRect(x + i * 24 - 13, y - 52, x + i * 24 + 13, y - 18));
            Body(c, toe, Hex("#7AD35A"), 5, true, InkBlack);
            using var claw = Poly(x + i * 24 - 7, y - 50, x + i * 24, y - 64, x + i * 24 + 7, y - 50);
            Body(c, claw, Hex("#FFF4DC"), 4, false, InkBlack);
        }
    }

    private static void Bone(SKCanvas c, float x, float y)
    {
        c.Save();
        // Moving before turning makes the bone rotate about its own centre (x, y). Save and
        // Restore keep both changes away from later drawing.
        c.Translate(x, y);
        c.RotateDegrees(-35);
        using var bone = new SKPath();
        bone.AddRoundRect(new SKRect(-44, -12, 44, 12), 10, 10);
        foreach (var bx in new[] { -46f, 46f }) { bone.AddCircle(bx, -12, 15); bone.AddCircle(bx, 12, 15); }
        // Melts the shaft and the four knobs into one outline, so that Body does not draw edges
        // across the inside. Simplify gives null when it fails, and the unmerged path is used
        // then.
        using var shape = bone.Simplify() ?? bone;
        Body(c, shape, Hex("#FFF4DC"), 6, true, InkBlack);
        c.Restore();
    }

    private static void Stopwatch(SKCanvas c, float x, float y)
    {
        // The knob comes before the face, whose outline then covers the seam where the two meet at
        // y - 46.
        using (var knob = RoundRect(x - 10, y - 64, 20, 18, 5)) Body(c, knob, Hex("#FFD23A"), 4, false, InkBlack);
        using var face = new SKPath();
        face.AddCircle(x, y, 46);
        Body(c, face, SKColors.White, 7, true, InkBlack);
        using (var tick = Stroke(InkBlack, 5))
            for (int i = 0; i < 12; i += 3)
            {
                // The loop visits 0, 3, 6 and 9 of twelve hours, so the angles are 0, 90, 180 and
                // 270 degrees. The ticks run from radius 34 to 42, inside the face's 46.
                double a = i * Math.PI / 6;
                c.DrawLine(x + (float)Math.Cos(a) * 34, y + (float)Math.Sin(a) * 34, x + (float)Math.Cos(a) * 42, y + (float)Math.Sin(a) * 42, tick);
            }
        using (var hand = Stroke(Hex("#FF4A3A"), 7)) c.DrawLine(x, y, x + 20, y - 26, hand);
        using (var hub = Fill(InkBlack)) c.DrawCircle(x, y, 6, hub);
    }

    /// <summary>"text/TextWords2": 0 whirly warning, 1 fire in the hole, 2 charge, 3 kaboom, 4 blast it, 5 time warning.</summary>
    private static void WriteWords()
    {
        (string text, SKColor top, SKColor bottom)[] words =
        [
            ("WHIRLIES COMING!", Hex("#FFF06A"), Hex("#FF8A1F")),
            ("FIRE IN THE HOLE!", Hex("#FFD25A"), Hex("#FF3A1F")),
            ("CHARGE!", Hex("#9CFF6B"), Hex("#1FAF3A")),
            ("KABOOM!", Hex("#FFE14D"), Hex("#FF3A1F")),
            ("BLAST IT!", Hex("#7FE8FF"), Hex("#1F6AFF")),
            ("TIME'S RUNNING OUT!", Hex("#FFB3D9"), Hex("#E0206A")),
        ];
        var frames = new List<Pic>();
        // Frames follow the order of the table above, so a new entry must go at the end to keep
        // the existing numbers.
        foreach (var (text, top, bottom) in words)
        {
            var pic = new Pic(640, 150);
            Lettering(pic.C, text, 320, 104, 84, top, bottom, 7, 600);
            frames.Add(pic);
        }
        SaveSheet("text/TextWords2", frames, 200, 1300);
    }

    /// <summary>"text/combotext2": the captions of combos 1 to 7, index combo - 1.</summary>
    private static void WriteCombos()
    {
        (string text, SKColor top, SKColor bottom)[] combos =
        [
            ("COMBO!", Hex("#FFF06A"), Hex("#FF8A1F")),
            ("SUPER COMBO!", Hex("#FFE14D"), Hex("#FF3A6A")),
            ("CAMBRIAN COMBO!", Hex("#7FE8FF"), Hex("#1F8AFF")),
            ("TRIASSIC COMBO!", Hex("#9CFF6B"), Hex("#1FAF3A")),
            ("JURASSIC COMBO!", Hex("#FFC36B"), Hex("#E0601F")),
            ("CRETACEOUS COMBO!", Hex("#E2B3FF"), Hex("#8A2AE0")),
            ("DYNAMITE COMBO!", Hex("#FFD25A"), Hex("#E0201F")),
        ];
        var frames = new List<Pic>();
        // The combo number picks the caption by position: combo 3 shows frame 2, "CAMBRIAN
        // COMBO!".
        foreach (var (text, top, bottom) in combos)
        {
            var pic = new Pic(560, 120);
            Lettering(pic.C, text, 280, 84, 66, top, bottom, 6, 530);
            frames.Add(pic);
        }
        SaveSheet("text/combotext2", frames, 100, 1200);
    }
}
