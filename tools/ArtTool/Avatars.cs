/*
 * Paints the avatars, the picture for a missing avatar and one badge per country code, and saves
 * them through Art. Each flag method fills a FlagPic with simple shapes and ends in Finish, which
 * adds sheen and frame and saves it. WriteFlags has to run before WriteCodeTiles, because the
 * tiles look in Art.Written for codes that already have a flag and skip them. Avatars are built
 * from a skin, a head style and a running index that drives the small variations.
 */
using SkiaSharp;
using static DinoHatchery.Tools.Art.Art;

namespace DinoHatchery.Tools.Art;

/// <summary>
/// Player pictures: 50 baby-dinosaur avatars ("Avatars/avatar0" … "avatar49": ten skin colours
/// × five head styles on a round badge), the picture of a player without an avatar
/// ("Account/avatarDefault"), and a flag badge for every ISO 3166-1 two-letter code ("Flags/" +
/// lower-case code): a drawn flag for the most played countries, a coloured tile with the code on
/// it for the others.
/// </summary>
internal static class Avatars
{
    /// <summary>
    /// Equals the ten skins times the five head styles. Raising it alone sends the extra avatars to
    /// the default head style, and changing the number of skins shifts the styles.
    /// </summary>
    public const int Count = 50;
    /// <summary>
    /// The badge scales with this, but the faces use fixed pixel positions made for 128, so
    /// changing it alone puts them out of place.
    /// </summary>
    private const int Size = 128;

    /// <summary>
    /// The position in this list decides the avatar number, so reordering changes what an existing
    /// number looks like.
    /// </summary>
    private static readonly SKColor[] Skins =
    [
        Hex("#5CCB5F"), Hex("#FF9A3C"), Hex("#4FA8FF"), Hex("#B36BFF"), Hex("#FF6F91"),
        Hex("#FFD23F"), Hex("#2EC4B6"), Hex("#E85D3F"), Hex("#8D6E63"), Hex("#90A4AE"),
    ];

    private static readonly SKColor[] Badges =
    [
        Hex("#FFF3C4"), Hex("#D8F3FF"), Hex("#FFE0EC"), Hex("#E6FFD8"), Hex("#EDE1FF"),
    ];

    public static void Write()
    {
        // The skin changes fastest and the head style every ten: avatar 23 has skin 3 and style 2.
        for (int i = 0; i < Count; i++) Save("Avatars/avatar" + i, Avatar(Skins[i % Skins.Length], i / Skins.Length, i));
        Save("Account/avatarDefault", NoAvatar());
        WriteFlags();
        WriteCodeTiles();
    }

    /// <summary>A grey egg on a pale badge: the player has not chosen an avatar yet.</summary>
    private static Pic NoAvatar()
    {
        var pic = new Pic(Size, Size);
        var c = pic.C;
        float cx = Size / 2f;
        var badge = Hex("#E8E2D6");
        // The gradient centre lies up and left of the middle, which matches the lighting in Body.
        using (var p = Radial(new SKPoint(cx * 0.8f, cx * 0.7f), Size * 0.7f, [Light(badge, 0.4f), badge, Dark(badge, 0.1f)], [0f, 0.6f, 1f]))
            c.DrawCircle(cx, cx, Size * 0.47f, p);
        using (var s = Stroke(Ink(badge), 5)) c.DrawCircle(cx, cx, Size * 0.47f, s);
        // Spans y 28 to 108, so it stays inside the badge, whose radius is about 60.
        using (var egg = EggPath(cx, cx + 4, 62, 80)) Body(c, egg, Hex("#BFB6A8"), 4);
        Lettering(c, "?", cx, cx + 22, 52, SKColors.White, Hex("#D9D2C5"), 3);
        return pic;
    }

    // ---- code tiles: every other ISO 3166-1 alpha-2 code -------------------------------------------

    /// <summary>Every ISO 3166-1 alpha-2 code, in alphabetical order.</summary>
    public const string IsoCodes =
        "ad ae af ag ai al am ao aq ar as at au aw ax az ba bb bd be bf bg bh bi bj bl bm bn bo bq br bs bt bv bw by bz " +
        "ca cc cd cf cg ch ci ck cl cm cn co cr cu cv cw cx cy cz de dj dk dm do dz ec ee eg eh er es et fi fj fk fm fo fr " +
        "ga gb gd ge gf gg gh gi gl gm gn gp gq gr gs gt gu gw gy hk hm hn hr ht hu id ie il im in io iq ir is it je jm jo jp " +
        "ke kg kh ki km kn kp kr kw ky kz la lb lc li lk lr ls lt lu lv ly ma mc md me mf mg mh mk ml mm mn mo mp mq mr ms mt " +
        "mu mv mw mx my mz na nc ne nf ng ni nl no np nr nu nz om pa pe pf pg ph pk pl pm pn pr ps pt pw py qa re ro rs ru rw " +
        "sa sb sc sd se sg sh si sj sk sl sm sn so sr ss st sv sx sy sz tc td tf tg th tj tk tl tm tn to tr tt tv tw tz " +
        "ua ug um us uy uz va vc ve vg vi vn vu wf ws ye yt za zm zw";

    /// <summary>
    /// Chosen by (first letter * 7 + second letter * 3) % 10, with a as 0: "ae" gives 12, so entry
    /// 2. Since 3 shares no factor with 10, codes with the same first letter repeat a colour only
    /// when their second letters are ten apart. Letters must be lower case, or the index can turn
    /// negative.
    /// </summary>
    private static readonly SKColor[] TileColours =
    [
        Hex("#E85D3F"), Hex("#FF9A3C"), Hex("#F2B705"), Hex("#5CCB5F"), Hex("#2EC4B6"),
        Hex("#4FA8FF"), Hex("#3D5AFE"), Hex("#B36BFF"), Hex("#FF6F91"), Hex("#8D6E63"),
    ];

    private static void WriteCodeTiles()
    {
        // Cuts the 6 characters of "Flags/" to leave the code. Only flags written in this run
        // count, not files already on disk. The set is built in full first, because Finish adds to
        // Written inside the loop and a live query over it would fail.
        var drawn = Written.Select(w => w.path).Where(p => p.StartsWith("Flags/", StringComparison.Ordinal)).Select(p => p[6..]).ToHashSet();
        // The codes must be parted by exactly one space, also across the joined strings; a double
        // space would yield an empty code and code[0] would throw.
        foreach (var code in IsoCodes.Split(' '))
        {
            if (drawn.Contains(code)) continue;
            var pic = FlagPic();
            // The colour follows the code's letters, so neighbours in the alphabet differ.
            var face = TileColours[((code[0] - 'a') * 7 + (code[1] - 'a') * 3) % TileColours.Length];
            using (var p = Linear(new SKPoint(0, 0), new SKPoint(0, FH), Light(face, 0.2f), face, Dark(face, 0.15f)))
                pic.C.DrawRect(0, 0, FW, FH, p);
            // The baseline sits 14 below the middle so that the capitals look centred. The width
            // limit leaves 8 pixels on each side.
            Lettering(pic.C, code.ToUpperInvariant(), FW / 2f, FH / 2f + 14, 38, SKColors.White, Hex("#F3EDE2"), 3, FW - 16);
            Finish(code, pic);
        }
    }

    /// <summary>
    /// Paints from back to front: badge, crest, body, head, then face. The index picks the badge,
    /// the spots, the gaze and the mouth, so avatars that share a skin or style still differ. The
    /// caller gets the Pic and passes it to Save.
    /// </summary>
    private static Pic Avatar(SKColor skin, int style, int index)
    {
        var pic = new Pic(Size, Size);
        var c = pic.C;
        float cx = Size / 2f;
        // The badge.
        var badge = Badges[(index * 3 + style) % Badges.Length];
        // The badge index is (index * 3 + style) % 5: avatar 23 with style 2 gives 71 % 5 = 1.
        // Neighbouring avatars of one style run through all five badges before one repeats.
        using (var p = Radial(new SKPoint(cx * 0.8f, cx * 0.7f), Size * 0.7f, [Light(badge, 0.4f), badge, Dark(badge, 0.12f)], [0f, 0.6f, 1f]))
            c.DrawCircle(cx, cx, Size * 0.47f, p);
        using (var s = Stroke(Ink(badge), 5)) c.DrawCircle(cx, cx, Size * 0.47f, s);

        c.Save();
        // The body reaches down to y 150, past the picture's edge. This clip, radius 57.6, cuts it
        // off within the badge's radius of about 60, so the outline of the badge stays visible.
        using (var clip = new SKPath()) { clip.AddCircle(cx, cx, Size * 0.45f); c.ClipPath(clip, antialias: true); }
        var shade = Dark(skin, 0.25f);

        // Crest behind the head: spikes, horns, a frill, a round crest or a leaf tuft.
        switch (style)
        {
            case 0:
                // Five spikes, 15 pixels apart. The double minus adds 4 to the base per step from
                // the centre, and the tip drops by 8: the middle one runs from 44 up to 14, the
                // outer ones from 52 up to 30, following the curve of the head.
                for (int k = -2; k <= 2; k++)
                    Body(c, Poly(cx + k * 15 - 8, 44 - Math.Abs(k) * -4, cx + k * 15, 14 + Math.Abs(k) * 8, cx + k * 15 + 8, 44 - Math.Abs(k) * -4), Hex("#FFB347"), 3, gloss: false);
                break;
            case 1:
                // The two horns mirror each other around cx; change both together.
                Body(c, Poly(cx - 30, 44, cx - 38, 12, cx - 18, 40), Hex("#FFF6E0"), 3, gloss: false);
                Body(c, Poly(cx + 30, 44, cx + 38, 12, cx + 18, 40), Hex("#FFF6E0"), 3, gloss: false);
                break;
            case 2:
                // Wider than the head by 12 pixels on each side and 14 higher, so it shows as a
                // rim once the head is painted over it.
                using (var frill = new SKPath()) { frill.AddOval(new SKRect(cx - 50, 18, cx + 50, 92)); Body(c, frill, Light(shade, 0.15f), 3, gloss: false); }
                break;
            case 3:
                // Sits 4 pixels right of the centre, so the crest is slightly lopsided; its lower
                // part disappears behind the head.
                using (var crest = new SKPath()) { crest.AddOval(new SKRect(cx - 14, 6, cx + 22, 52)); Body(c, crest, Hex("#FF5A5F"), 3, gloss: false); }
                break;
            default:
                // Style 4 comes here, as would any higher number.
                Body(c, Poly(cx - 4, 40, cx - 20, 10, cx + 2, 30, cx + 12, 6, cx + 10, 40), Hex("#7ED957"), 3, gloss: false);
                break;
        }

        // Body and head.
        using (var body = new SKPath()) { body.AddOval(new SKRect(cx - 36, 92, cx + 36, 150)); Body(c, body, skin, 4, gloss: false); }
        // Ink 0 leaves the belly without an outline, so it reads as a marking on the body.
        using (var belly = new SKPath()) { belly.AddOval(new SKRect(cx - 20, 100, cx + 20, 140)); Body(c, belly, Hex("#FFF1D6"), 0, gloss: false); }
        var head = new SKPath();
        // The head ends at y 104 and the body starts at 92, so painting the head later hides the
        // joint at the neck.
        head.AddOval(new SKRect(cx - 38, 32, cx + 38, 104));
        Body(c, head, skin, 4);
        // Spots on some.
        if ((index & 1) == 1)
            foreach (var (x, y, r) in new[] { (cx - 22f, 50f, 6f), (cx + 24f, 58f, 5f), (cx + 12f, 42f, 4f) })
                using (var p = Fill(Alpha(shade, 0.7f))) c.DrawCircle(x, y, r, p);

        // Eyes, cheeks and a smile.
        foreach (float ex in new[] { cx - 15, cx + 15 })
        {
            using (var w = Fill(SKColors.White)) c.DrawOval(new SKRect(ex - 10, 54, ex + 10, 78), w);
            using (var s = Stroke(InkBlack, 2.5f)) c.DrawOval(new SKRect(ex - 10, 54, ex + 10, 78), s);
            // Gives -2.5, 0 or 2.5 by index, the same for both eyes. The 5.5 pupil then reaches at
            // most 8 pixels sideways, inside the white's half width of 10.
            float look = (index % 3 - 1) * 2.5f;
            using (var pupil = Fill(InkBlack)) c.DrawCircle(ex + look, 68, 5.5f, pupil);
            // The glint moves with the pupil, so it stays on the dark part whichever way the eyes
            // look.
            using (var shine = Fill(SKColors.White)) c.DrawCircle(ex + look + 2, 65, 2f, shine);
        }
        using (var cheek = Fill(Alpha(Hex("#FF7A8A"), 0.55f)))
        {
            c.DrawOval(new SKRect(cx - 33, 78, cx - 21, 86), cheek);
            c.DrawOval(new SKRect(cx + 21, 78, cx + 33, 86), cheek);
        }
        using (var smile = Stroke(InkBlack, 3))
        using (var mouth = new SKPath())
        {
            // Every fourth avatar, from index 3, has a round open mouth. For the others the curve
            // only goes halfway to its control point, so the smile bottoms out at y 91, not 96.
            if (index % 4 == 3) { mouth.AddOval(new SKRect(cx - 6, 84, cx + 6, 96)); c.DrawPath(mouth, smile); }
            else { mouth.MoveTo(cx - 11, 86); mouth.QuadTo(cx, 96, cx + 11, 86); c.DrawPath(mouth, smile); }
        }
        using (var nose = Fill(Alpha(InkBlack, 0.6f)))
        {
            c.DrawCircle(cx - 4, 80, 1.6f, nose);
            c.DrawCircle(cx + 4, 80, 1.6f, nose);
        }
        // Ends the clip to the badge set before the crest was drawn.
        c.Restore();
        head.Dispose();
        return pic;
    }

    // ---- flags -----------------------------------------------------------------------------------

    private static void WriteFlags()
    {
        Tricolour("fr", vertical: true, Hex("#0055A4"), SKColors.White, Hex("#EF4135"));
        Tricolour("it", vertical: true, Hex("#009246"), SKColors.White, Hex("#CE2B37"));
        Tricolour("ie", vertical: true, Hex("#169B62"), SKColors.White, Hex("#FF883E"));
        Tricolour("be", vertical: true, Hex("#2D2926"), Hex("#FFCD00"), Hex("#C8102E"));
        Tricolour("mx", vertical: true, Hex("#006847"), SKColors.White, Hex("#CE1126"));
        Tricolour("de", vertical: false, Hex("#000000"), Hex("#DD0000"), Hex("#FFCE00"));
        Tricolour("ru", vertical: false, SKColors.White, Hex("#0039A6"), Hex("#D52B1E"));
        Tricolour("nl", vertical: false, Hex("#AE1C28"), SKColors.White, Hex("#21468B"));
        Tricolour("at", vertical: false, Hex("#ED2939"), SKColors.White, Hex("#ED2939"));
        // With no first share given, the outer bands split the rest: rows of 16, 32 and 16 pixels.
        Tricolour("es", vertical: false, Hex("#AA151B"), Hex("#F1BF00"), Hex("#AA151B"), middle: 0.5f);
        // An explicit first share makes the bands uneven: 32, 16 and 16 pixels.
        Tricolour("co", vertical: false, Hex("#FCD116"), Hex("#003893"), Hex("#CE1126"), middle: 0.25f, first: 0.5f);
        Bicolour("id", Hex("#CE1126"), SKColors.White);
        Bicolour("pl", SKColors.White, Hex("#DC143C"));
        Bicolour("ua", Hex("#0057B7"), Hex("#FFD700"));
        StarFlag("vn", Hex("#DA251D"), Hex("#FFFF00"));
        Disc("jp", SKColors.White, Hex("#BC002D"));
        Disc("bd", Hex("#006A4E"), Hex("#F42A41"));
        Nordic("se", Hex("#006AA7"), Hex("#FECC02"));
        Nordic("dk", Hex("#C8102E"), SKColors.White);
        Nordic("fi", SKColors.White, Hex("#002F6C"));
        Nordic("no", Hex("#BA0C2F"), SKColors.White, Hex("#00205B"));
        Stripes("us");
        Union("gb");
        Brazil("br");
        Canada("ca");
        India("in");
        Portugal("pt");
        Korea("kr");
        Thailand("th");
    }

    /// <summary>
    /// One 3:2 size for all badges, whatever a flag's official proportions. Many offsets below are
    /// plain pixels fitted to 96 by 64, so a new size means going through each flag.
    /// </summary>
    private const int FW = 96, FH = 64;

    private static Pic FlagPic() => new(FW, FH);

    /// <summary>
    /// The last step for drawn flags and code tiles alike. Save disposes the Pic, so nothing may be
    /// drawn on it after this call.
    /// </summary>
    private static void Finish(string code, Pic pic)
    {
        // Lightens the top, leaves the middle as it is and darkens the bottom; it must come after
        // the flag's own shapes to cover them.
        using (var shine = Linear(new SKPoint(0, 0), new SKPoint(0, FH), Alpha(SKColors.White, 0.25f), Alpha(SKColors.White, 0), Alpha(SKColors.Black, 0.12f)))
            pic.C.DrawRect(0, 0, FW, FH, shine);
        // The inset of 1.5 is half the stroke width, so the frame's outer edge meets the picture's
        // edge and is not cut off.
        using (var s = Stroke(Alpha(InkBlack, 0.8f), 3)) pic.C.DrawRoundRect(new SKRect(1.5f, 1.5f, FW - 1.5f, FH - 1.5f), 6, 6, s);
        Save("Flags/" + code, pic);
    }

    /// <summary>
    /// Takes a width and height, not a right and bottom edge. Callers may pass more than fits,
    /// since the canvas cuts off the excess.
    /// </summary>
    private static void Band(SKCanvas c, float x, float y, float w, float h, SKColor col)
    {
        using var p = Fill(col);
        c.DrawRect(x, y, w, h, p);
    }

    private static void Tricolour(string code, bool vertical, SKColor a, SKColor b, SKColor d, float middle = 1 / 3f, float first = -1)
    {
        var pic = FlagPic();
        // A negative first means "not given" and shares what the middle band leaves equally: (1 -
        // 1/3) / 2 = 1/3 by default.
        float f = first < 0 ? (1 - middle) / 2 : first;
        if (vertical)
        {
            Band(pic.C, 0, 0, FW * f, FH, a);
            Band(pic.C, FW * f, 0, FW * middle, FH, b);
            // The full width is passed on purpose: whatever runs past the edge is cut off, so
            // rounding cannot leave a gap there.
            Band(pic.C, FW * (f + middle), 0, FW, FH, d);
        }
        else
        {
            Band(pic.C, 0, 0, FW, FH * f, a);
            Band(pic.C, 0, FH * f, FW, FH * middle, b);
            Band(pic.C, 0, FH * (f + middle), FW, FH, d);
        }
        Finish(code, pic);
    }

    private static void Bicolour(string code, SKColor top, SKColor bottom)
    {
        var pic = FlagPic();
        Band(pic.C, 0, 0, FW, FH / 2f, top);
        Band(pic.C, 0, FH / 2f, FW, FH, bottom);
        Finish(code, pic);
    }

    private static void StarFlag(string code, SKColor field, SKColor star)
    {
        var pic = FlagPic();
        Band(pic.C, 0, 0, FW, FH, field);
        // An upright star reaches 22 above its centre but only about 17.8 below, so lowering it by
        // 2 evens out the margins to about 12 each.
        using (var p = Fill(star)) pic.C.DrawPath(Star(FW / 2f, FH / 2f + 2, 22, 9), p);
        Finish(code, pic);
    }

    private static void Disc(string code, SKColor field, SKColor disc)
    {
        var pic = FlagPic();
        Band(pic.C, 0, 0, FW, FH, field);
        // The disc for "bd" is set left of the middle, at x 43.2 instead of 48.
        using (var p = Fill(disc)) pic.C.DrawCircle(code == "bd" ? FW * 0.45f : FW / 2f, FH / 2f, 19, p);
        Finish(code, pic);
    }

    private static void Nordic(string code, SKColor field, SKColor cross, SKColor? inner = null)
    {
        var pic = FlagPic();
        Band(pic.C, 0, 0, FW, FH, field);
        // The upright spans x 26 to 40, left of the middle. The optional inner cross shares its
        // centre lines and leaves 4 pixels of the outer colour on each side; move the two
        // together.
        Band(pic.C, 26, 0, 14, FH, cross);
        Band(pic.C, 0, FH / 2f - 7, FW, 14, cross);
        if (inner is { } i)
        {
            Band(pic.C, 30, 0, 6, FH, i);
            Band(pic.C, 0, FH / 2f - 3, FW, 6, i);
        }
        Finish(code, pic);
    }

    private static void Stripes(string code)
    {
        var pic = FlagPic();
        // Each stripe is about 4.9 pixels high, so its edges fall between pixels. The extra 0.5
        // overlaps the next stripe, which paints over it, and hides the seams. Even rows are red,
        // giving seven red and six white.
        for (int k = 0; k < 13; k++) Band(pic.C, 0, k * FH / 13f, FW, FH / 13f + 0.5f, k % 2 == 0 ? Hex("#B22234") : SKColors.White);
        // 7/13 of the height ends the blue field exactly where the seventh stripe ends.
        Band(pic.C, 0, 0, FW * 0.42f, FH * 7 / 13f, Hex("#3C3B6E"));
        // Twenty dots suggest the stars at this size. Odd rows shift by 3.5, and the rightmost dot
        // then ends at 40.2, just inside the field's 40.3.
        using (var p = Fill(SKColors.White))
            for (int y = 0; y < 4; y++)
                for (int x = 0; x < 5; x++)
                    pic.C.DrawCircle(5 + x * 7.5f + (y % 2) * 3.5f, 5 + y * 8, 1.7f, p);
        Finish(code, pic);
    }

    private static void Union(string code)
    {
        var pic = FlagPic();
        var c = pic.C;
        Band(c, 0, 0, FW, FH, Hex("#012169"));
        // The diagonals come first so that the upright cross covers them in the middle. In both
        // crosses the white is 8 pixels wider than the red, which leaves a 4 pixel border on each
        // side.
        using (var w = Stroke(SKColors.White, 13)) { c.DrawLine(0, 0, FW, FH, w); c.DrawLine(FW, 0, 0, FH, w); }
        using (var r = Stroke(Hex("#C8102E"), 5)) { c.DrawLine(0, 0, FW, FH, r); c.DrawLine(FW, 0, 0, FH, r); }
        Band(c, FW / 2f - 10, 0, 20, FH, SKColors.White);
        Band(c, 0, FH / 2f - 10, FW, 20, SKColors.White);
        Band(c, FW / 2f - 6, 0, 12, FH, Hex("#C8102E"));
        Band(c, 0, FH / 2f - 6, FW, 12, Hex("#C8102E"));
        Finish(code, pic);
    }

    private static void Brazil(string code)
    {
        var pic = FlagPic();
        var c = pic.C;
        Band(c, 0, 0, FW, FH, Hex("#009C3B"));
        using (var y = Fill(Hex("#FFDF00"))) c.DrawPath(Poly(FW / 2f, 6, FW - 8, FH / 2f, FW / 2f, FH - 6, 8, FH / 2f), y);
        using (var b = Fill(Hex("#002776"))) c.DrawCircle(FW / 2f, FH / 2f, 15, b);
        // Starts at 235 degrees and sweeps 70, centred on 270, the top of the oval, so the band
        // arches evenly. Its ends land about 15 pixels from the centre, close to the blue disc's
        // rim.
        using (var s = Stroke(SKColors.White, 3)) c.DrawArc(new SKRect(FW / 2f - 24, FH / 2f - 10, FW / 2f + 24, FH / 2f + 30), 235, 70, false, s);
        Finish(code, pic);
    }

    private static void Canada(string code)
    {
        var pic = FlagPic();
        var c = pic.C;
        Band(c, 0, 0, FW, FH, SKColors.White);
        Band(c, 0, 0, FW / 4f, FH, Hex("#D80621"));
        Band(c, FW * 3 / 4f, 0, FW / 4f, FH, Hex("#D80621"));
        using (var p = Fill(Hex("#D80621")))
        {
            // Seven points give a rough leaf. The odd count leaves a notch at the bottom, where
            // the stem drawn next begins.
            c.DrawPath(Star(FW / 2f, FH / 2f - 2, 18, 8, 7), p);
            c.DrawRect(FW / 2f - 2, FH / 2f + 8, 4, 12, p);
        }
        Finish(code, pic);
    }

    private static void India(string code)
    {
        var pic = FlagPic();
        var c = pic.C;
        Band(c, 0, 0, FW, FH / 3f, Hex("#FF9933"));
        Band(c, 0, FH / 3f, FW, FH / 3f, SKColors.White);
        Band(c, 0, FH * 2 / 3f, FW, FH / 3f, Hex("#138808"));
        // The ring is drawn at the radius where the spokes end, so the line covers their tips.
        using (var s = Stroke(Hex("#000080"), 2)) c.DrawCircle(FW / 2f, FH / 2f, 8, s);
        using (var s = Stroke(Hex("#000080"), 1))
            for (int k = 0; k < 12; k++)
            {
                // Each step is 30 degrees, and the lines run from the centre outwards, so twelve
                // are needed for the full circle.
                double a = k * Math.PI / 6;
                c.DrawLine(FW / 2f, FH / 2f, FW / 2f + 8 * (float)Math.Cos(a), FH / 2f + 8 * (float)Math.Sin(a), s);
            }
        Finish(code, pic);
    }

    private static void Portugal(string code)
    {
        var pic = FlagPic();
        var c = pic.C;
        Band(c, 0, 0, FW * 0.4f, FH, Hex("#006600"));
        Band(c, FW * 0.4f, 0, FW * 0.6f, FH, Hex("#FF0000"));
        // Centred on the seam between green and red, so it must move if the 0.4 split changes.
        using (var y = Stroke(Hex("#FFCC00"), 4)) c.DrawCircle(FW * 0.4f, FH / 2f, 13, y);
        using (var w = Fill(SKColors.White)) c.DrawRoundRect(new SKRect(FW * 0.4f - 7, FH / 2f - 9, FW * 0.4f + 7, FH / 2f + 9), 4, 4, w);
        // Inset by 2 pixels on all sides, which leaves the white shield beneath showing as a
        // border.
        using (var r = Fill(Hex("#FF0000"))) c.DrawRoundRect(new SKRect(FW * 0.4f - 5, FH / 2f - 7, FW * 0.4f + 5, FH / 2f + 7), 3, 3, r);
        Finish(code, pic);
    }

    private static void Korea(string code)
    {
        var pic = FlagPic();
        var c = pic.C;
        Band(c, 0, 0, FW, FH, SKColors.White);
        // Angles run clockwise from the right, so 180 plus a sweep of 180 is the upper half, and
        // the blue arc from 0 is the lower one.
        using (var red = Fill(Hex("#CD2E3A"))) c.DrawArc(new SKRect(FW / 2f - 15, FH / 2f - 15, FW / 2f + 15, FH / 2f + 15), 180, 180, true, red);
        using (var blue = Fill(Hex("#0047A0"))) c.DrawArc(new SKRect(FW / 2f - 15, FH / 2f - 15, FW / 2f + 15, FH / 2f + 15), 0, 180, true, blue);
        using (var s = Fill(InkBlack))
            foreach (var (x, y) in new[] { (14f, 12f), (FW - 22f, 12f), (14f, FH - 20f), (FW - 22f, FH - 20f) })
                for (int k = 0; k < 3; k++) c.DrawRect(x, y + k * 3, 9, 2, s);
        Finish(code, pic);
    }

    private static void Thailand(string code)
    {
        var pic = FlagPic();
        var c = pic.C;
        // Relative heights that add up to 6, the divisor used below; change them together. The
        // bands come out at 10.7, 10.7, 21.3, 10.7 and 10.7 pixels.
        float[] bands = [1, 1, 2, 1, 1];
        SKColor[] cols = [Hex("#A51931"), SKColors.White, Hex("#2D2A4A"), SKColors.White, Hex("#A51931")];
        float y = 0;
        for (int k = 0; k < bands.Length; k++)
        {
            float h = FH * bands[k] / 6f;
            Band(c, 0, y, FW, h + 0.5f, cols[k]);
            // Advances by the true height without the 0.5 overlap, so the extra does not add up
            // and push later bands down.
            y += h;
        }
        Finish(code, pic);
    }
}
