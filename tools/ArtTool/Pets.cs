/*
 * Draws and saves the pet puzzle's pictures: the pets, the board pieces, the backdrop and the run
 * display. Write walks the Animals table and has WriteOne draw each entry standing under an even
 * number and hatching under the next odd one, then WriteBoardArt saves its own pictures and calls
 * WriteBackdrop and WriteRunArt. The animal methods share one signature and paint from back to
 * front with the shared parts (Shape, Oval, Belly, Feet, Face, Spikes), so the order of their
 * calls decides what hides what. KindNames reads the same table in the same order, which ties the
 * names to the file numbers. Random shapes use local generators with fixed seeds, so one picture's
 * draws do not disturb another's.
 */
using SkiaSharp;
using static DinoHatchery.Tools.Art.Art;

namespace DinoHatchery.Tools.Art;

/// <summary>
/// The pet-pair puzzle's pets, art set 0: forty babies of the dinosaur world, upright on a
/// transparent square (the tinted tile sits behind). Twenty animals, each drawn twice: once
/// standing, once hatching from its cracked egg, in another main colour, so two kinds always
/// differ in outline and colour together.
/// </summary>
internal static class Pets
{
    /// <summary>
    /// The animals are drawn with literal coordinates for a canvas of this size, so a new value
    /// here would change the canvas but not the drawings on it. Larger pictures scale the canvas
    /// instead.
    /// </summary>
    private const int S = 160;
    /// <summary>
    /// Handed to each Save call in this class. With one shared scale, relative size follows from
    /// pixel size: the 320-pixel panel pictures come out twice as large as a 160-pixel pet, not
    /// sharper.
    /// </summary>
    private const float Ppu = 100;
    /// <summary>
    /// The default outline width of Oval and Shape. Small details pass 4, and 0 is passed where a
    /// patch should have no outline.
    /// </summary>
    private const float InkW = 5f;
    /// <summary>
    /// The egg shell's colour, also used for horns, tail spikes and the dome's knobs, so these stay
    /// the same whatever the animal's skin.
    /// </summary>
    private static readonly SKColor Cream = Hex("#FFF4DC");
    /// <summary>
    /// Painted at 0.55 opacity, so the skin beneath tones the cheeks.
    /// </summary>
    private static readonly SKColor Blush = Hex("#FF7FA0");

    /// <summary>
    /// The signature that lets the table hold the drawing methods as values. An animal paints in
    /// the 160-pixel coordinates on whatever canvas it gets, which may already be moved and scaled,
    /// so it must put back any canvas state it changes.
    /// </summary>
    private delegate void Animal(SKCanvas c, SKColor skin, SKColor accent);

    // Each animal with its standing colours and its hatching colours (skin, accent).
    private static readonly (string name, Animal draw, string skinA, string accA, string skinB, string accB)[] Animals =
    [
        ("rex", Rex, "#5CC84A", "#FFE07A", "#FF8A3D", "#FFE7B0"),
        ("raptor", Raptor, "#9A6BFF", "#FF6FB5", "#3FB8A8", "#FFD23A"),
        ("triceratops", Triceratops, "#FF9A3C", "#FFE6B8", "#6A9CFF", "#FFF0C8"),
        ("stegosaurus", Stegosaurus, "#38C2B0", "#FF7A5A", "#E85A8A", "#FFD166"),
        ("sauropod", Sauropod, "#5AA8FF", "#CDEBFF", "#A8D84A", "#F4FFC8"),
        ("ankylosaurus", Ankylosaurus, "#C89A5A", "#7A5030", "#8E8EA8", "#4A4A68"),
        ("pterodactyl", Pterodactyl, "#FF7FA8", "#FFC6D8", "#FFB020", "#FFE9A8"),
        ("plesiosaur", Plesiosaur, "#3FD0E0", "#D0FAFF", "#7A68E8", "#DCD4FF"),
        ("ichthyosaur", Ichthyosaur, "#3A6FD8", "#BFD8FF", "#E8563A", "#FFD2C2"),
        ("parasaurolophus", Parasaurolophus, "#FFD43A", "#FF8A2A", "#48B868", "#FFE36A"),
        ("pachycephalosaurus", Pachy, "#E84A4A", "#FFD0A8", "#4AB8E8", "#FFF0D8"),
        ("spinosaurus", Spinosaurus, "#FF7058", "#FFC23A", "#7058C8", "#5AD8B8"),
        ("turtle", Turtle, "#6CC070", "#A0703A", "#E8A0D8", "#7A58B8"),
        ("shrew", Shrew, "#B08A70", "#FFC8B8", "#9C9CB4", "#FFD0E0"),
        ("archaeopteryx", Archaeopteryx, "#3AA0F0", "#FF5A5A", "#F0D040", "#3A9050"),
        ("crocodile", Crocodile, "#7A9A3A", "#E8F08A", "#3A8AA0", "#B8F0E8"),
        ("quetzalcoatlus", Quetzal, "#7A9CC8", "#FF5A3A", "#58C8A0", "#FFB03A"),
        ("dilophosaurus", Dilophosaurus, "#A0D040", "#FF4A8A", "#FF9AC8", "#40B0E0"),
        ("glider", Glider, "#8A6AC8", "#FFC0E0", "#D08A3A", "#FFE8B0"),
        ("frog", Frog, "#9AE04A", "#FFB03A", "#E84A7A", "#FFE04A"),
    ];

    /// <summary>
    /// File numbers come from the table position: turtle is entry 12, so it becomes pet24 standing
    /// and pet25 hatching. Inserting or moving an entry renumbers the pets after it, while adding
    /// one at the end leaves the existing numbers alone.
    /// </summary>
    public static void Write()
    {
        for (int i = 0; i < Animals.Length; i++)
        {
            var a = Animals[i];
            WriteOne(2 * i, a.draw, Hex(a.skinA), Hex(a.accA), hatching: false);
            WriteOne(2 * i + 1, a.draw, Hex(a.skinB), Hex(a.accB), hatching: true);
        }
        WriteBoardArt();
    }

    // ---- the board: tile, hint glow, removal puff, cursor and the backdrop ---------------------------

    private static void WriteBoardArt()
    {
        using (var pic = new Pic(128, 128))
        {
            // Nearly white, so the level's tint shows true; a soft bevel and a light brown edge.
            using var tile = RoundRect(4, 4, 120, 120, 22);
            // The gradient runs from y 4 to 124, the tile's own top and bottom, so its full range
            // falls inside the shape.
            using (var p = Linear(new SKPoint(0, 4), new SKPoint(0, 124), Hex("#FFFFFF"), Hex("#F2F2F2"), Hex("#DCDCDC")))
                pic.C.DrawPath(tile, p);
            // This line covers 8.5 to 13.5 pixels from the border and the brown edge 1.5 to 6.5,
            // so a thin strip of the tile's own gradient stays visible between them.
            using (var inner = Stroke(Alpha(SKColors.White, 0.9f), 5)) pic.C.DrawRoundRect(new SKRect(11, 11, 117, 117), 16, 16, inner);
            using (var edge = Stroke(Hex("#9A8A7A"), 5)) pic.C.DrawPath(tile, edge);
            Save("Pet/tile", pic, Ppu);
        }
        using (var pic = new Pic(160, 160))
        {
            // The first two stops are fully transparent, which keeps the middle clear out to half
            // the radius, 40 pixels. The colour peaks at 0.72 * 80 = 57.6 pixels and is gone at
            // the rim, so the circle shows no hard edge.
            using (var g = Radial(new SKPoint(80, 80), 80, [Alpha(Hex("#FFF27A"), 0f), Alpha(Hex("#FFF27A"), 0f), Alpha(Hex("#FFE03A"), 0.95f), Alpha(Hex("#FFB020"), 0f)], [0f, 0.5f, 0.72f, 1f]))
                pic.C.DrawCircle(80, 80, 80, g);
            using (var ring = Stroke(Alpha(Hex("#FFF8C0"), 0.95f), 6)) pic.C.DrawRoundRect(new SKRect(22, 22, 138, 138), 24, 24, ring);
            foreach (var (x, y) in new[] { (24f, 30f), (136f, 40f), (120f, 134f), (34f, 126f) })
                using (var st = Star(x, y, 12, 4, 4, -45)) Body(pic.C, st, Hex("#FFFBE0"), 0, false);
            Save("Pet/glow", pic, Ppu);
        }
        using (var pic = new Pic(160, 160))
        {
            // The fixed seed gives the same ragged outlines on each run. The six puffs share this
            // generator in list order, so adding or moving one alters the shape of those after it.
            var rng = new Random(5);
            // The large middle puff comes first, and the five smaller ones are painted over its
            // edge.
            foreach (var (x, y, r) in new[] { (80f, 84f, 40f), (46f, 70f, 26f), (114f, 68f, 26f), (56f, 112f, 24f), (108f, 112f, 24f), (80f, 46f, 24f) })
                using (var puff = Splat(rng, x, y, r, 9, 0.12f)) Body(pic.C, puff, Hex("#FFFFFF"), 4, true, Hex("#B8C8E0"));
            foreach (var (x, y) in new[] { (20f, 28f), (140f, 30f), (142f, 132f), (18f, 136f) })
                using (var st = Star(x, y, 14, 4, 4, -45)) Body(pic.C, st, Hex("#FFE45A"), 3, false, Hex("#C08A10"));
            Save("Pet/puff", pic, Ppu);
        }
        using (var pic = new Pic(160, 160))
        {
            // A bright frame with corner brackets around the chosen tile.
            using (var glow = Blurred(Alpha(Hex("#FFD23A"), 0.8f), 6))
            {
                // As a stroke the blur follows the frame's outline and leaves the middle open for
                // the pet.
                glow.Style = SKPaintStyle.Stroke;
                glow.StrokeWidth = 16;
                pic.C.DrawRoundRect(new SKRect(12, 12, 148, 148), 24, 24, glow);
            }
            // Three strokes share one rectangle, widest first: 14, 8 and 3. That leaves 3 pixels
            // of ink on either side of the orange and 2.5 pixels of orange on either side of the
            // shine. In another order the wide ones would bury the narrow ones.
            using (var ink = Stroke(InkBlack, 14)) pic.C.DrawRoundRect(new SKRect(12, 12, 148, 148), 24, 24, ink);
            using (var frame = Stroke(Hex("#FFB020"), 8)) pic.C.DrawRoundRect(new SKRect(12, 12, 148, 148), 24, 24, frame);
            using (var shine = Stroke(Hex("#FFF1A8"), 3)) pic.C.DrawRoundRect(new SKRect(12, 12, 148, 148), 24, 24, shine);
            Save("Pet/cursor", pic, Ppu);
        }
        WriteBackdrop();
        WriteRunArt();
    }

    // ---- the run's display: heart, hint bulb, bars, icons, the panel's pictures ---------------------

    private static void WriteRunArt()
    {
        using (var pic = new Pic(128, 128))
        {
            // Light pink, so the red tint at no hearts left reads.
            using var heart = new SKPath();
            // The left half, from the tip at the bottom up to the notch at (64, 38). The next line
            // mirrors it about x 64, so x becomes 128 - x: 20 pairs with 108 and 14 with 114.
            // Change both together to keep the heart even.
            heart.MoveTo(64, 114); heart.CubicTo(20, 84, 6, 58, 14, 36); heart.CubicTo(24, 12, 56, 12, 64, 38);
            heart.CubicTo(72, 12, 104, 12, 114, 36); heart.CubicTo(122, 58, 108, 84, 64, 114); heart.Close();
            Body(pic.C, heart, Hex("#FFE4EC"), 7, true, Hex("#8A2A4A"));
            Save("Pet/heart", pic, Ppu);
        }
        using (var pic = new Pic(128, 128))
        {
            using var heart = new SKPath();
            // The same outline on the same canvas size as Pet/heart, without ink, so the two line
            // up when laid over each other at equal scale. An edit to one path has to be made in
            // the other.
            heart.MoveTo(64, 114); heart.CubicTo(20, 84, 6, 58, 14, 36); heart.CubicTo(24, 12, 56, 12, 64, 38);
            heart.CubicTo(72, 12, 104, 12, 114, 36); heart.CubicTo(122, 58, 108, 84, 64, 114); heart.Close();
            Body(pic.C, heart, Hex("#FF4A6A"), 0, true);
            Save("Pet/heartFill", pic, Ppu);
        }
        using (var pic = new Pic(128, 128))
        {
            // The glow goes down first, so the glass covers its middle and a soft halo is left
            // around it.
            using (var glow = Blurred(Alpha(Hex("#FFF27A"), 0.7f), 10)) pic.C.DrawCircle(64, 52, 40, glow);
            Oval(pic.C, 30, 14, 98, 84, Hex("#FFE14D"), true, 6);
            // The socket starts at y 82 and the glass ends at 84. Painted after the glass, it
            // hides the bulb's lower tip and closes the join.
            using (var baseP = RoundRect(46, 82, 36, 30, 8)) Body(pic.C, baseP, Hex("#9AA4B8"), 5, false, InkBlack);
            using (var lines = Stroke(Hex("#5A6478"), 3)) { pic.C.DrawLine(48, 92, 80, 92, lines); pic.C.DrawLine(48, 102, 80, 102, lines); }
            // The filament is drawn last so that it shows on top of the glass. Its feet end at y
            // 80, just above the socket.
            using (var fil = Stroke(Hex("#FF9A1F"), 4)) { using var f = new SKPath(); f.MoveTo(54, 80); f.LineTo(58, 50); f.LineTo(64, 60); f.LineTo(70, 50); f.LineTo(74, 80); pic.C.DrawPath(f, fil); }
            Save("Pet/hint", pic, Ppu);
        }
        // Each call saves a pair, the empty frame and its filling, with the lighter colour given
        // first.
        WriteBar("Pet/clockBar", "Pet/clockFill", Hex("#5AD0FF"), Hex("#2A8AE0"));
        WriteBar("Pet/energyBar", "Pet/energyFill", Hex("#FFD23A"), Hex("#FF6A1F"));
        using (var pic = new Pic(96, 96))
        {
            Oval(pic.C, 6, 6, 90, 90, Hex("#FFFFFF"), true, 6);
            using (var hand = Stroke(InkBlack, 7)) { pic.C.DrawLine(48, 48, 48, 24, hand); pic.C.DrawLine(48, 48, 66, 56, hand); }
            // Drawn after the hands to cover the point where both start.
            using (var dot = Fill(Hex("#FF5A3A"))) pic.C.DrawCircle(48, 48, 6, dot);
            Save("Pet/clock", pic, Ppu);
        }
        // Two bars 16 pixels wide, at 38 to 54 and 74 to 90, which leaves 38 pixels on either side
        // and so centres the sign on the 128-pixel disc.
        WriteIcon("Pet/iconPause", Hex("#FFB020"), c => { using var f = Fill(SKColors.White); c.DrawRoundRect(new SKRect(38, 34, 54, 94), 5, 5, f); c.DrawRoundRect(new SKRect(74, 34, 90, 94), 5, 5, f); });
        WriteIcon("Pet/iconSound", Hex("#38C2B0"), c => Speaker(c, true));
        WriteIcon("Pet/iconMute", Hex("#9A9AAA"), c => Speaker(c, false));
        WriteIcon("Pet/iconReplay", Hex("#38A8F0"), c =>
        {
            // The arc starts at -60 degrees and turns 290 clockwise to 230, which leaves a
            // 70-degree gap at the top. It begins near (78, 40), inside the triangle below, so the
            // arrowhead covers that end.
            using (var arc = Stroke(SKColors.White, 12)) c.DrawArc(new SKRect(36, 36, 92, 92), -60, 290, false, arc);
            using var tip = Poly(84, 22, 100, 50, 70, 50);
            using var f = Fill(SKColors.White); c.DrawPath(tip, f);
        });
        WriteIcon("Pet/iconHome", Hex("#FF7A5A"), c =>
        {
            using var f = Fill(SKColors.White);
            using (var roof = Poly(64, 28, 102, 62, 26, 62)) c.DrawPath(roof, f);
            // The walls start at y 60, two pixels above the roof's base at 62, so no seam shows
            // between the two white shapes.
            c.DrawRect(38, 60, 52, 36, f);
            // The door repeats the disc's face colour and so looks like an opening. Changing the
            // icon's colour means changing it here too.
            using var door = Fill(Hex("#FF7A5A")); c.DrawRoundRect(new SKRect(56, 72, 72, 96), 4, 4, door);
        });
        // The triangle reaches further right than left so that its centroid, (48 + 96 + 48) / 3 =
        // 64, sits on the disc's centre.
        WriteIcon("Pet/iconPlay", Hex("#5CC84A"), c => { using var f = Fill(SKColors.White); using var t = Poly(48, 32, 96, 64, 48, 96); c.DrawPath(t, f); });
        WriteIcon("Pet/iconNext", Hex("#5CC84A"), c =>
        {
            using var f = Fill(SKColors.White);
            // The first tip reaches x 70 and the second triangle starts at 66, so the two white
            // shapes touch and read as one sign.
            using (var t = Poly(36, 34, 70, 64, 36, 94)) c.DrawPath(t, f);
            using (var t = Poly(66, 34, 100, 64, 66, 94)) c.DrawPath(t, f);
        });
        // The panel's pictures: a pet resting (pause) and a pet cheering (the end panels).
        using (var pic = new Pic(S * 2, S * 2))
        {
            // Doubling the canvas lets the 160-pixel coordinates fill the 320-pixel picture. Line
            // widths double with it: a 5-pixel outline becomes 10.
            pic.C.Scale(2, 2);
            Shadow(pic.C, 80, 150, 50, 7, 0.25f);
            SleepyRex(pic.C);
            Save("Pet/origin", pic, Ppu);
        }
        using (var pic = new Pic(S * 2, S * 2))
        {
            pic.C.Scale(2, 2);
            // The stars go down before the pet, so its body covers them wherever they meet.
            foreach (var (x, y, col) in new[] { (22f, 30f, "#FFE14D"), (140f, 26f, "#FF7AC8"), (134f, 96f, "#62E4FF"), (18f, 100f, "#9CFF6B") })
                using (var st = Star(x, y, 14, 6)) Body(pic.C, st, Hex(col), 3, true);
            Shadow(pic.C, 80, 150, 46, 7, 0.25f);
            // The colours repeat the table's standing rex by hand; a change in the table does not
            // reach this picture.
            Rex(pic.C, Hex("#5CC84A"), Hex("#FFE07A"));
            // arms thrown up
            using (var arm = Stroke(Ink(Hex("#5CC84A")), 11)) { pic.C.DrawLine(52, 106, 30, 84, arm); pic.C.DrawLine(108, 106, 130, 84, arm); }
            // The second pass, 6 wide over 11, leaves 2.5 pixels of ink along either side of the
            // arm. Both passes must use the same end points.
            using (var arm = Stroke(Hex("#5CC84A"), 6)) { pic.C.DrawLine(52, 106, 30, 84, arm); pic.C.DrawLine(108, 106, 130, 84, arm); }
            Save("Pet/des", pic, Ppu);
        }
        using (var pic = new Pic(260, 120))
        {
            // The corner radius is half of the height 76, which makes both ends full half circles.
            using var ribbon = RoundRect(10, 22, 240, 76, 38);
            Body(pic.C, ribbon, Hex("#FF4A6A"), 6, true, Hex("#7A1A2A"));
            Lettering(pic.C, "NEW BEST!", 130, 76, 44, Hex("#FFF27A"), Hex("#FFB020"), 5, 220);
            Save("Pet/newBest", pic, Ppu);
        }
    }

    /// <summary>
    /// A pose of its own rather than a call to Rex: it reuses that tail's points, but the body sits
    /// lower and wider and there are no feet, arms or teeth. Coordinates are for the 160-pixel
    /// canvas, so the caller sets the scale.
    /// </summary>
    private static void SleepyRex(SKCanvas c)
    {
        var skin = Hex("#38C2B0");
        Shape(c, Curve(100, 118, 134, 122, 150, 140, 120, 138, 96, 134), skin);
        Oval(c, 40, 96, 120, 148, skin);
        Belly(c, 54, 110, 106, 146, skin);
        Shape(c, Curve(24, 70, 52, 42, 104, 40, 130, 64, 126, 100, 100, 112, 46, 110, 24, 96), skin);
        using (var lid = Stroke(InkBlack, 4))
        {
            // From 10 degrees the arc turns 160 clockwise along the bottom of its oval, so each
            // lid sags downwards like a closed eye.
            c.DrawArc(new SKRect(52, 66, 76, 82), 10, 160, false, lid);
            c.DrawArc(new SKRect(88, 64, 112, 80), 10, 160, false, lid);
        }
        using (var cheek = Fill(Alpha(Blush, 0.55f))) { c.DrawOval(new SKRect(40, 84, 58, 94), cheek); c.DrawOval(new SKRect(106, 82, 124, 92), cheek); }
        // The second letter is larger, higher and further right, so the pair seems to drift up
        // from the head.
        Lettering(c, "z", 120, 40, 26, Hex("#FFFFFF"), Hex("#BFD8FF"), 3);
        Lettering(c, "Z", 140, 22, 34, Hex("#FFFFFF"), Hex("#BFD8FF"), 3);
    }

    /// <summary>
    /// Draws the sign for both sound icons, so the speaker itself is identical and the two differ
    /// just in what stands to its right.
    /// </summary>
    private static void Speaker(SKCanvas c, bool on)
    {
        using var f = Fill(SKColors.White);
        using (var body = Poly(30, 52, 48, 52, 70, 32, 70, 96, 48, 76, 30, 76)) c.DrawPath(body, f);
        using var s = Stroke(SKColors.White, 7);
        // Both arcs run from -50 to 50 degrees, so they bulge to the right, away from the speaker.
        // The muted version puts a cross in the same place with the same stroke.
        if (on) { c.DrawArc(new SKRect(64, 44, 90, 84), -50, 100, false, s); c.DrawArc(new SKRect(68, 32, 104, 96), -50, 100, false, s); }
        else { c.DrawLine(80, 50, 102, 78, s); c.DrawLine(102, 50, 80, 78, s); }
    }

    /// <summary>
    /// Paints the round button first and then lets the callback draw the sign over it, before the
    /// picture is saved. The callback works in the full 128-pixel coordinates, with the centre at
    /// (64, 64), and must leave the canvas to this method, which disposes of the picture.
    /// </summary>
    private static void WriteIcon(string path, SKColor face, Action<SKCanvas> draw)
    {
        using var pic = new Pic(128, 128);
        Oval(pic.C, 6, 6, 122, 122, face, true, 7);
        draw(pic.C);
        Save(path, pic, Ppu);
    }

    /// <summary>
    /// Saves two pictures made to fit together: the frame is 400 by 64 and the filling 384 by 48,
    /// which leaves 8 pixels on each side when they are centred. The frame's ink reaches 7 pixels
    /// in, so a full bar just clears it. Change the sizes as a pair.
    /// </summary>
    private static void WriteBar(string framePath, string fillPath, SKColor light, SKColor deep)
    {
        using (var pic = new Pic(400, 64))
        {
            using var frame = RoundRect(4, 4, 392, 56, 28);
            using (var back = Fill(Hex("#5A4030"))) pic.C.DrawPath(frame, back);
            using (var ink = Stroke(InkBlack, 6)) pic.C.DrawPath(frame, ink);
            Save(framePath, pic, Ppu);
        }
        using (var pic = new Pic(384, 48))
        {
            // The bar fills its picture from edge to edge, so the picture's width is the bar's
            // full length with no margin to allow for.
            using var bar = RoundRect(0, 0, 384, 48, 24);
            using (var p = Linear(new SKPoint(0, 0), new SKPoint(0, 48), Light(light, 0.4f), light, deep)) pic.C.DrawPath(bar, p);
            Gloss(pic.C, bar, 0.6f);
            Save(fillPath, pic, Ppu);
        }
    }

    private static void WriteBackdrop()
    {
        // Half of 1080 by 1920 in both directions, the same 9 to 16 shape. At this class's scale
        // of 100 it stands for 5.4 by 9.6 units.
        const int w = 540, h = 960;
        using var pic = new Pic(w, h);
        var c = pic.C;
        using (var sky = Linear(new SKPoint(0, 0), new SKPoint(0, h), Hex("#7FD8F8"), Hex("#BDEFD0"), Hex("#7CCB6A")))
            c.DrawRect(0, 0, w, h, sky);
        // far volcano and hills
        using (var volcano = Poly(300, 300, 380, 170, 420, 170, 510, 300)) Body(c, volcano, Hex("#9A86B8"), 0, false);
        // Three circles that shrink as they rise, 18, 14 and 10. The lowest ends at y 168, just
        // above the crater's flat top at 170. Where the lower two overlap, the transparent white
        // adds up and looks denser.
        using (var smoke = Fill(Alpha(SKColors.White, 0.6f))) { c.DrawCircle(400, 150, 18, smoke); c.DrawCircle(414, 124, 14, smoke); c.DrawCircle(404, 100, 10, smoke); }
        using (var hills = new SKPath())
        {
            // The two curves form the ridge from the left edge to the right; the lines after them
            // run down to the bottom corners to close the area. Painted after the volcano, the
            // hills cover its straight base at y 300.
            hills.MoveTo(0, 320); hills.CubicTo(120, 250, 220, 300, 300, 290); hills.CubicTo(400, 280, 480, 250, 540, 300);
            hills.LineTo(540, 960); hills.LineTo(0, 960); hills.Close();
            using var p = Linear(new SKPoint(0, 260), new SKPoint(0, 960), Hex("#8EDB74"), Hex("#4FAF52"));
            c.DrawPath(hills, p);
        }
        // ferns along the sides
        var rng = new Random(11);
        // The third value is the side to lean to: 1 fans a fern's leaves to the right from the
        // left edge, -1 to the left from the right edge.
        foreach (var (x, y, side) in new[] { (10f, 900f, 1f), (40f, 960f, 1f), (530f, 910f, -1f), (500f, 960f, -1f), (18f, 420f, 1f), (522f, 440f, -1f) })
        {
            for (int i = 0; i < 5; i++)
            {
                // The -90 here and the + 90 in the rotation cancel out, so a leaf leans side * (10
                // + 16 * i) degrees from upright, plus up to 6 at random. With side 1 the five
                // leaves start from leans of 10, 26, 42, 58 and 74.
                float a = -90 + side * (10 + i * 16) + (float)(rng.NextDouble() * 6);
                // Saving and restoring for each leaf keeps the moves from adding up. The leaf's
                // foot is at the origin, so the leaves of one fern turn around a shared root.
                c.Save(); c.Translate(x, y); c.RotateDegrees(a + 90);
                using var leaf = new SKPath();
                // One side goes up to the tip at y -170 and the other comes back down, mirrored in
                // x, so the leaf closes at its foot.
                leaf.MoveTo(0, 0); leaf.CubicTo(-26, -60, -10, -140, 0, -170); leaf.CubicTo(10, -140, 26, -60, 0, 0);
                using var lp = Fill(Alpha(Hex("#2F8A3E"), 0.85f));
                c.DrawPath(leaf, lp);
                c.Restore();
            }
        }
        Save("Pet/bgPet", pic, Ppu);
    }

    /// <summary>The names of the forty kinds in order, for the asset list.</summary>
    public static IEnumerable<string> KindNames() =>
        Animals.SelectMany(a => new[] { a.name, a.name + " hatching" });

    /// <summary>
    /// Draws one pet and saves it under its number. Standing, the animal goes straight onto the
    /// canvas over a shadow; hatching, the same method draws on a shrunken, raised canvas between
    /// the two halves of the shell, so an animal needs no separate hatching version.
    /// </summary>
    private static void WriteOne(int kind, Animal draw, SKColor skin, SKColor accent, bool hatching)
    {
        using var pic = new Pic(S, S);
        var c = pic.C;
        if (hatching)
        {
            // The back half of the shell, then the baby rising out of it, then the front half.
            using (var back = new SKPath()) { back.AddOval(new SKRect(30, 108, 130, 158)); Body(c, back, Dark(Cream, 0.22f), InkW, false); }
            c.Save();
            // Points are first scaled about (80, 80) and then lifted by 12, so y becomes (y - 80)
            // * 0.86 + 68. The ground at 148 lands near 126, at the shell's zigzag rim, and the
            // highest crest point, y 2, lands near 1, still on the canvas.
            c.Translate(0, -12);
            c.Scale(0.86f, 0.86f, 80, 80);
            draw(c, skin, accent);
            // The transform has to end before Shell, which uses unscaled coordinates; otherwise
            // the front would be shrunk and lifted away from the back half.
            c.Restore();
            Shell(c, skin);
        }
        else
        {
            // The shadow goes down first so that the feet stand on top of it.
            Shadow(c, 80, 150, 46, 7, 0.25f);
            draw(c, skin, accent);
        }
        Save($"Pet/PetV0/pet{kind}", pic, Ppu);
    }

    /// <summary>The front of a cracked egg with a zigzag rim and spots of the baby's colour.</summary>
    private static void Shell(SKCanvas c, SKColor skin)
    {
        using var shell = new SKPath();
        // Nine points as x, y pairs, swinging between about y 126 and 113. The loop below starts
        // at index 2 because MoveTo has used the first pair.
        float[] zig = [28, 126, 40, 114, 52, 126, 66, 113, 80, 125, 94, 112, 108, 126, 120, 114, 132, 126];
        shell.MoveTo(zig[0], zig[1]);
        for (int i = 2; i < zig.Length; i += 2) shell.LineTo(zig[i], zig[i + 1]);
        // Two curves run from the last zigzag point (132, 126) round the bottom at (80, 158) and
        // back to the first at (28, 126). These ends are written out by hand, so moving the ends
        // of the zigzag means moving them here.
        shell.CubicTo(134, 146, 110, 158, 80, 158);
        shell.CubicTo(50, 158, 26, 146, 28, 126);
        shell.Close();
        Body(c, shell, Cream, InkW, true, Ink(Dark(Cream, 0.3f)));
        c.Save();
        // The clip keeps the spots inside the shell. The Restore after them lifts it again, so it
        // cannot cut off later drawing on this canvas.
        c.ClipPath(shell, antialias: true);
        using (var spot = Fill(Alpha(skin, 0.55f)))
        {
            c.DrawOval(new SKRect(42, 132, 56, 142), spot);
            c.DrawOval(new SKRect(98, 134, 114, 144), spot);
            c.DrawOval(new SKRect(72, 144, 84, 152), spot);
        }
        c.Restore();
    }

    // ---- shared parts ------------------------------------------------------------------------------

    private static void Oval(SKCanvas c, float l, float t, float r, float b, SKColor col, bool gloss = true, float ink = InkW)
    {
        // The four numbers are edges, not a position with a size: 44, 84, 116, 146 gives an oval
        // 72 wide and 62 high.
        using var p = new SKPath();
        p.AddOval(new SKRect(l, t, r, b));
        Body(c, p, col, ink, gloss);
    }

    /// <summary>
    /// Takes over the path and disposes of it after painting, which is why callers can pass
    /// Curve(...) inline. A path given to this method must not be drawn again afterwards.
    /// </summary>
    private static void Shape(SKCanvas c, SKPath p, SKColor col, bool gloss = true, float ink = InkW)
    {
        Body(c, p, col, ink, gloss);
        p.Dispose();
    }

    /// <summary>
    /// Reads the numbers as x, y pairs in order round the outline: 0, 0, 10, 0, 10, 10 gives three
    /// points. The halving drops a lone last number without an error, so a missing coordinate shows
    /// up as a wrong shape.
    /// </summary>
    private static SKPath Curve(params float[] xy) => Blob(Enumerable.Range(0, xy.Length / 2).Select(i => new SKPoint(xy[2 * i], xy[2 * i + 1])).ToList());

    /// <summary>Two big eyes, rosy cheeks and a small smile, centred at (x, y) with eye spacing <paramref name="gap"/>.</summary>
    private static void Face(SKCanvas c, float x, float y, float gap, float eye = 11, bool smile = true, float mouthY = 16)
    {
        using (var cheek = Fill(Alpha(Blush, 0.55f)))
        {
            // Cheeks are placed a full gap from the middle and the eyes below half a gap, so the
            // cheeks sit outside and lower. For Rex, with x 84 and gap 34, the eyes are at 67 and
            // 101 and the left cheek spans about 40 to 55.
            c.DrawOval(new SKRect(x - gap - eye * 0.9f, y + eye * 0.8f, x - gap + eye * 0.5f, y + eye * 1.5f), cheek);
            c.DrawOval(new SKRect(x + gap - eye * 0.5f, y + eye * 0.8f, x + gap + eye * 0.9f, y + eye * 1.5f), cheek);
        }
        // The eyes come after the cheeks, so they lie on top where the two overlap.
        Effects.Eye(c, x - gap / 2, y, eye, 0.1f, 0.15f);
        Effects.Eye(c, x + gap / 2, y, eye, 0.1f, 0.15f);
        // Animals with a beak, a jaw line or a nose pass smile: false and draw that part
        // themselves; mouthY then has no effect.
        if (!smile) return;
        using var s = Stroke(InkBlack, 3.5f);
        using var m = new SKPath();
        // A quadratic curve reaches half-way to its control point, so the smile dips 3 pixels
        // below its ends, not 6.
        m.MoveTo(x - 7, y + mouthY); m.QuadTo(x, y + mouthY + 6, x + 7, y + mouthY);
        c.DrawPath(m, s);
    }

    /// <summary>
    /// A flat patch in a much lighter tone of the colour given, without an outline. Call it after
    /// the body, which would otherwise cover it, and keep it within the body's edges.
    /// </summary>
    private static void Belly(SKCanvas c, float l, float t, float r, float b, SKColor skin)
    {
        using var p = Fill(Light(skin, 0.62f));
        c.DrawOval(new SKRect(l, t, r, b), p);
    }

    /// <summary>
    /// Each x is the centre of a foot 24 wide and 16 high, centred on y. Called before the body,
    /// the feet are tucked under it; Pterodactyl calls it afterwards, so there they lie in front.
    /// </summary>
    private static void Feet(SKCanvas c, SKColor skin, float y, params float[] xs)
    {
        foreach (var x in xs) Oval(c, x - 12, y - 8, x + 12, y + 8, Dark(skin, 0.12f), false, 4);
    }

    /// <summary>
    /// Paints each spike as a triangle with the middle of its base at (x, y) and its tip len away.
    /// Angles are in degrees with 0 to the right and -90 straight up, because y grows downwards.
    /// </summary>
    private static void Spikes(SKCanvas c, SKColor col, params (float x, float y, float len, float angle)[] spikes)
    {
        foreach (var (x, y, len, angle) in spikes)
        {
            double a = angle * Math.PI / 180;
            float dx = (float)Math.Cos(a), dy = (float)Math.Sin(a);
            // Half the base width. A spike of length 26 at -90 degrees has its tip 26 above the
            // point and its base reaching 10.92 to either side.
            float w = len * 0.42f;
            using var p = Poly(x - dy * w, y + dx * w, x + dx * len, y + dy * len, x + dy * w, y - dx * w);
            Body(c, p, col, 4, false);
        }
    }

    // ---- the animals (canvas 160 x 160, ground at about y 148) -----------------------------------

    private static void Rex(SKCanvas c, SKColor skin, SKColor acc)
    {
        // Tail and feet come before the body so that it hides where they join; the head comes
        // later and overlaps the shoulders.
        Shape(c, Curve(100, 118, 134, 122, 150, 140, 120, 138, 96, 134), skin); // tail
        Feet(c, skin, 142, 62, 96);
        Oval(c, 44, 84, 116, 146, skin);
        Belly(c, 56, 100, 104, 142, skin);
        Shape(c, Curve(28, 52, 56, 22, 108, 20, 134, 46, 132, 82, 104, 96, 50, 94, 28, 78), skin); // big head
        using (var teeth = Fill(SKColors.White))
            for (int i = 0; i < 4; i++) c.DrawPath(Poly(58 + i * 14, 84, 64 + i * 14, 84, 61 + i * 14, 91), teeth);
        // Drawn after the teeth along y 84, the line covers their flat tops, so they seem to grow
        // out of the jaw.
        using (var jaw = Stroke(InkBlack, 3.5f)) c.DrawLine(52, 84, 116, 84, jaw);
        // The jaw line already serves as the mouth, so the smile is turned off.
        Face(c, 84, 52, 34, 11, smile: false);
        // tiny arms
        using (var arm = Stroke(Ink(skin), 9)) { c.DrawLine(54, 110, 44, 118, arm); c.DrawLine(106, 110, 116, 118, arm); }
        // Skin 5 wide over ink 9 leaves a 2-pixel outline on either side of the arm; both passes
        // need the same points.
        using (var arm = Stroke(skin, 5)) { c.DrawLine(54, 110, 44, 118, arm); c.DrawLine(106, 110, 116, 118, arm); }
        using (var dot = Fill(Alpha(acc, 0.9f))) { c.DrawCircle(62, 34, 5, dot); c.DrawCircle(80, 28, 4, dot); c.DrawCircle(98, 32, 5, dot); }
    }

    private static void Raptor(SKCanvas c, SKColor skin, SKColor acc)
    {
        // feathered tail sweeping up behind
        Shape(c, Curve(96, 116, 132, 96, 150, 66, 140, 100, 118, 132), acc);
        // The tail feathers are already down at this point, so the body painted next covers their
        // root along with the tops of the feet.
        Feet(c, skin, 144, 64, 92);
        Oval(c, 50, 88, 108, 146, skin);
        Belly(c, 60, 104, 98, 142, skin);
        // long snout head
        Shape(c, Curve(22, 58, 40, 36, 86, 28, 116, 44, 118, 72, 92, 84, 40, 80), skin);
        // head feathers
        Spikes(c, acc, (92, 34, 26, -60), (104, 40, 24, -30), (110, 52, 20, 0));
        Face(c, 74, 54, 30, 10, smile: false);
        // The mouth is a slanted line on the left, where the snout points, in place of the centred
        // smile of Face.
        using (var m = Stroke(InkBlack, 3.5f)) c.DrawLine(30, 70, 64, 74, m);
        // sickle claws
        using (var claw = Stroke(InkBlack, 4)) { c.DrawArc(new SKRect(54, 134, 68, 148), 180, 120, false, claw); c.DrawArc(new SKRect(82, 134, 96, 148), 180, 120, false, claw); }
    }

    private static void Triceratops(SKCanvas c, SKColor skin, SKColor acc)
    {
        Feet(c, skin, 144, 46, 70, 96, 118);
        Oval(c, 36, 96, 130, 148, skin);
        // the frill: a wide fan behind the head with a scalloped edge
        var pts = new List<SKPoint>();
        for (int i = 0; i <= 12; i++)
        {
            // The angle runs from 1.05 to 1.95 times pi, that is 189 to 351 degrees, which sweeps
            // over the top from left to right. Step 6 is exactly 270 degrees, with radius 62, and
            // gives the highest point (80, 10). Switching between 62 and 54 makes the scallops.
            double a = Math.PI * (1.05 + 0.9 * i / 12.0);
            float r = i % 2 == 0 ? 62 : 54;
            pts.Add(new SKPoint(80 + (float)Math.Cos(a) * r, 72 + (float)Math.Sin(a) * r));
        }
        // The sweep ends on the right, so the right corner must be added before the left one; the
        // other way round the outline would cross itself.
        pts.Add(new SKPoint(120, 96)); pts.Add(new SKPoint(40, 96));
        Shape(c, Blob(pts), acc);
        using (var spot = Fill(Alpha(skin, 0.5f))) { c.DrawCircle(46, 46, 6, spot); c.DrawCircle(80, 28, 6, spot); c.DrawCircle(114, 46, 6, spot); }
        Oval(c, 42, 50, 118, 118, skin); // head
        // Two brow horns lean slightly outwards and a shorter one stands on the nose. They follow
        // the head, which would otherwise hide them.
        Spikes(c, Cream, (62, 54, 26, -100), (98, 54, 26, -80), (80, 96, 16, -90));
        // mouthY 26 puts the smile at y 100, below the nose horn's base at 96. The default of 16
        // would run it across the horn.
        Face(c, 80, 74, 30, 10, smile: true, mouthY: 26);
    }

    private static void Stegosaurus(SKCanvas c, SKColor skin, SKColor acc)
    {
        // plates along the back
        foreach (var (x, h) in new[] { (44f, 30f), (66f, 42f), (90f, 46f), (112f, 36f) })
        {
            using var p = Poly(x - 14, 90, x - 4, 90 - h, x + 4, 90 - h, x + 14, 90);
            // The plate stands on y 94 and peaks at 86 - h, so the tallest, with h 46, reaches y
            // 40. The body painted later starts at y 80 and hides the feet of the plates.
            Shape(c, Curve(x - 14, 94, x - 6, 92 - h, x, 86 - h, x + 6, 92 - h, x + 14, 94), acc);
        }
        Shape(c, Curve(118, 108, 146, 100, 150, 124, 124, 128), skin); // tail
        Spikes(c, Cream, (140, 104, 14, -70), (148, 112, 14, -10));
        Feet(c, skin, 144, 50, 74, 100, 122);
        Oval(c, 34, 80, 136, 146, skin);
        Belly(c, 54, 118, 118, 144, skin);
        // Painted after the body, the head overlaps its left end and so appears in front.
        Oval(c, 10, 72, 70, 122, skin); // small head in front
        Face(c, 40, 94, 26, 9, smile: true, mouthY: 14);
    }

    private static void Sauropod(SKCanvas c, SKColor skin, SKColor acc)
    {
        Shape(c, Curve(100, 120, 140, 118, 154, 138, 124, 140), skin); // tail
        Feet(c, skin, 144, 50, 76, 102, 124);
        Oval(c, 40, 96, 136, 148, skin);
        // These spots are the accent colour's one use on this animal.
        using (var spot = Fill(Alpha(acc, 0.9f))) { c.DrawCircle(96, 110, 7, spot); c.DrawCircle(116, 118, 5, spot); c.DrawCircle(80, 104, 5, spot); }
        // the long neck rising to a small head at the top left
        Shape(c, Curve(48, 112, 40, 70, 38, 44, 56, 40, 66, 70, 74, 110), skin, gloss: false);
        // The head goes over the upper end of the neck, hiding that end's outline, so neck and
        // head look joined.
        Oval(c, 22, 12, 86, 58, skin);
        Face(c, 54, 32, 26, 9, smile: true, mouthY: 14);
    }

    private static void Ankylosaurus(SKCanvas c, SKColor skin, SKColor acc)
    {
        // club tail
        using (var t = Stroke(Ink(skin), 14)) c.DrawLine(112, 122, 142, 104, t);
        // Skin 8 wide over ink 14 leaves 3 pixels of outline on either side. The club then covers
        // the tail's far end and the shell its near end.
        using (var t = Stroke(skin, 8)) c.DrawLine(112, 122, 142, 104, t);
        Oval(c, 132, 88, 156, 114, acc);
        Feet(c, skin, 146, 42, 68, 96, 120);
        // wide, low armoured shell with bumps
        Shape(c, Curve(24, 128, 32, 84, 80, 66, 128, 84, 138, 128, 80, 140), acc);
        using (var bump = Fill(Light(acc, 0.35f)))
            foreach (var (x, y) in new[] { (48f, 100f), (72f, 86f), (96f, 86f), (118f, 100f), (60f, 118f), (84f, 110f), (108f, 118f) })
            {
                // Fill and outline are painted bump by bump. The fill colour is shared by the loop
                // and belongs to the using around it.
                c.DrawCircle(x, y, 7, bump);
                using var s = Stroke(Ink(acc), 3); c.DrawCircle(x, y, 7, s);
            }
        // The angles point away from the shell: 180 to the left, -150 up and to the left, 0 to the
        // right.
        Spikes(c, Cream, (28, 110, 14, 180), (34, 94, 12, -150), (134, 110, 12, 0));
        // The head follows the shell and covers part of its left edge, which places it in front.
        Oval(c, 8, 100, 58, 144, skin); // head peeking out in front
        Face(c, 32, 118, 22, 8, smile: true, mouthY: 12);
    }

    private static void Pterodactyl(SKCanvas c, SKColor skin, SKColor acc)
    {
        // wide wings spread
        Shape(c, Curve(78, 80, 40, 54, 4, 70, 12, 96, 26, 90, 36, 110, 60, 108), acc);
        // The right wing is the left one mirrored about x 80, so x becomes 160 - x: 4 pairs with
        // 156 and 40 with 120. Change both together.
        Shape(c, Curve(82, 80, 120, 54, 156, 70, 148, 96, 134, 90, 124, 110, 100, 108), acc);
        Oval(c, 58, 78, 102, 136, skin);
        Feet(c, skin, 140, 70, 90);
        // head with a backswept crest and a long beak
        Shape(c, Curve(70, 44, 100, 14, 132, 8, 104, 34), skin);
        // The skull comes after the crest and covers its root, so the crest seems to grow from the
        // back of the head.
        Oval(c, 52, 26, 108, 78, skin);
        Shape(c, Curve(56, 60, 20, 72, 56, 72), Hex("#FFC43A"), gloss: false, ink: 4);
        Face(c, 82, 48, 24, 9, smile: false);
    }

    private static void Plesiosaur(SKCanvas c, SKColor skin, SKColor acc)
    {
        // a round pool of water with a wavy top
        using (var water = new SKPath())
        {
            water.MoveTo(10, 128);
            // Five waves of 28 pixels carry the edge from x 10 to 150. The control points lie 10
            // higher, which lifts the crests by 5. The curves after the loop start from that end,
            // so another count or width means moving them too.
            for (int i = 0; i < 5; i++) water.QuadTo(24 + i * 28, 118, 38 + i * 28, 128);
            water.CubicTo(158, 146, 120, 154, 80, 154);
            water.CubicTo(40, 154, 2, 146, 10, 128);
            water.Close();
            // The water keeps its own blue and outline in both colourings. It is painted first, so
            // the body and flippers lie over it.
            Body(c, water, Hex("#6FD0FF"), 4, false, Hex("#2A7AB0"));
        }
        // flippers and round body in the water
        Shape(c, Curve(92, 124, 122, 112, 146, 130, 116, 138), acc);
        Oval(c, 54, 104, 130, 146, skin);
        Shape(c, Curve(60, 130, 30, 140, 40, 150, 72, 142), acc);
        // long neck curving up to the head
        Shape(c, Curve(62, 118, 50, 80, 46, 52, 62, 46, 72, 84, 82, 116), skin, gloss: false);
        // The head hides the top of the neck, as the neck's foot overlaps the body below.
        Oval(c, 28, 14, 92, 62, skin);
        Face(c, 60, 36, 26, 10, smile: true, mouthY: 14);
    }

    private static void Ichthyosaur(SKCanvas c, SKColor skin, SKColor acc)
    {
        // tail fin and dorsal fin
        Shape(c, Curve(120, 96, 152, 62, 146, 96, 154, 130), skin);
        // Both fins are painted before the body so that it covers where they are attached.
        Shape(c, Curve(70, 60, 90, 30, 100, 62), skin);
        // dolphin body, nose to the left
        Shape(c, Curve(10, 92, 40, 70, 86, 58, 128, 80, 130, 104, 86, 126, 40, 116), skin);
        // With no ink and no gloss this reads as a paler underside of the body instead of a
        // separate part.
        Shape(c, Curve(40, 106, 86, 112, 120, 100, 86, 124, 46, 118), Light(acc, 0.1f), gloss: false, ink: 0);
        Shape(c, Curve(68, 112, 56, 140, 82, 122), acc); // flipper
        Face(c, 54, 86, 22, 11, smile: false);
        // The mouth follows the snout at the far left, which the centred smile of Face could not
        // do.
        using (var m = Stroke(InkBlack, 3.5f)) { using var p = new SKPath(); p.MoveTo(14, 96); p.QuadTo(30, 104, 44, 100); c.DrawPath(p, m); }
        using (var b = Stroke(Alpha(SKColors.White, 0.9f), 3)) { c.DrawCircle(32, 40, 6, b); c.DrawCircle(24, 24, 4, b); }
    }

    private static void Parasaurolophus(SKCanvas c, SKColor skin, SKColor acc)
    {
        Shape(c, Curve(100, 120, 138, 116, 150, 136, 116, 140), skin);
        Feet(c, skin, 144, 64, 94);
        Oval(c, 48, 88, 112, 148, skin);
        Belly(c, 60, 106, 100, 144, skin);
        // a long tube crest sweeping back from the head
        Shape(c, Curve(78, 40, 112, 14, 146, 8, 150, 22, 116, 36, 88, 56), acc);
        // The head is painted over the near end of the crest, so the tube seems to come out of the
        // skull.
        Shape(c, Curve(26, 64, 44, 36, 84, 30, 108, 52, 100, 84, 60, 90, 30, 82), skin);
        // The bill lies on top of the head, with a thinner outline that marks it as a smaller
        // part.
        Shape(c, Curve(16, 70, 30, 62, 40, 80, 20, 82), Light(acc, 0.3f), gloss: false, ink: 4); // duck bill
        Face(c, 72, 58, 28, 10, smile: true, mouthY: 18);
    }

    private static void Pachy(SKCanvas c, SKColor skin, SKColor acc)
    {
        Feet(c, skin, 144, 62, 98);
        Oval(c, 46, 92, 114, 148, skin);
        Belly(c, 58, 108, 102, 144, skin);
        Oval(c, 30, 34, 130, 112, skin); // round head
        // the thick dome on top, ringed with knobs
        Shape(c, Curve(36, 58, 48, 14, 112, 14, 124, 58, 80, 50), acc);
        using (var knob = Fill(Cream))
            foreach (var x in new[] { 36f, 50f, 110f, 124f })
            {
                // The knobs are painted after the dome along y 64, just under its lower corners at
                // 58, so they cover the join with the head.
                c.DrawCircle(x, 64, 6, knob);
                using var s = Stroke(Ink(acc), 3); c.DrawCircle(x, 64, 6, s);
            }
        Face(c, 80, 78, 32, 11, smile: true, mouthY: 20);
    }

    private static void Spinosaurus(SKCanvas c, SKColor skin, SKColor acc)
    {
        // tall sail with ribs
        Shape(c, Curve(60, 96, 66, 40, 96, 22, 124, 48, 126, 100), acc);
        // The ribs get shorter away from x 96 to follow the sail's arch: their tops are at y 54.4,
        // 41.6 and 51.2 for x 78, 94 and 110. They all end at 96, where the body, whose top is at
        // 88, covers their feet.
        using (var rib = Stroke(Ink(acc), 3)) foreach (var x in new[] { 78f, 94f, 110f }) c.DrawLine(x, 96, x, 40 + Math.Abs(x - 96) * 0.8f, rib);
        Shape(c, Curve(110, 122, 146, 120, 156, 140, 120, 142), skin);
        Feet(c, skin, 144, 70, 104);
        Oval(c, 54, 88, 130, 148, skin);
        Belly(c, 66, 108, 116, 144, skin);
        // crocodile snout head in front
        Shape(c, Curve(4, 88, 10, 74, 44, 62, 74, 66, 80, 90, 50, 100, 12, 98), skin);
        // Three separate teeth, 6 wide and 12 apart, hang from y 94 along the snout. They must
        // follow the head, which would cover them.
        using (var teeth = Fill(SKColors.White)) for (int i = 0; i < 3; i++) c.DrawPath(Poly(12 + i * 12, 94, 18 + i * 12, 94, 15 + i * 12, 100), teeth);
        Face(c, 56, 76, 20, 9, smile: false);
    }

    private static void Turtle(SKCanvas c, SKColor skin, SKColor acc)
    {
        Feet(c, skin, 144, 36, 124);
        Shape(c, Curve(116, 120, 150, 118, 140, 132), skin); // tail
        // The head is painted before the shell, so the shell's front edge covers the back of it.
        Oval(c, 4, 62, 62, 116, skin); // head out to the left
        // the high round shell with plates
        Shape(c, Curve(30, 130, 34, 74, 84, 50, 134, 74, 140, 130, 86, 140), acc);
        using (var plate = Stroke(Light(acc, 0.45f), 4))
        {
            c.DrawOval(new SKRect(66, 78, 104, 108), plate);
            c.DrawLine(48, 110, 66, 96, plate); c.DrawLine(122, 110, 104, 96, plate); c.DrawLine(85, 62, 85, 78, plate);
        }
        // The rim covers the lower edge of the shell from y 124 to 138 and takes a lighter skin
        // tone, which separates shell from ground.
        using (var rim = Fill(Light(skin, 0.3f))) c.DrawRoundRect(new SKRect(28, 124, 142, 138), 7, 7, rim);
        // The face waits until the shell is done: its right eye, at x 43, lies where the shell
        // overlaps the head and would otherwise be covered.
        Face(c, 32, 84, 22, 9, smile: true, mouthY: 14);
    }

    private static void Shrew(SKCanvas c, SKColor skin, SKColor acc)
    {
        // long thin tail curling up
        using (var t = Stroke(Ink(skin), 8)) { using var p = new SKPath(); p.MoveTo(116, 132); p.CubicTo(150, 132, 154, 96, 136, 90); c.DrawPath(p, t); }
        // The same curve as the ink pass above it, 4 wide over 8, which leaves 2 pixels of outline
        // on either side. It starts at (116, 132) inside the body, so the body painted later hides
        // that end.
        using (var t = Stroke(Light(acc, 0.1f), 4)) { using var p = new SKPath(); p.MoveTo(116, 132); p.CubicTo(150, 132, 154, 96, 136, 90); c.DrawPath(p, t); }
        // big round ears
        Oval(c, 24, 18, 66, 62, skin); Oval(c, 94, 18, 136, 62, skin);
        // The inner ears are set in by 9 pixels on each edge. The body comes later and covers the
        // lower part of both ears.
        using (var inner = Fill(acc)) { c.DrawOval(new SKRect(33, 27, 57, 53), inner); c.DrawOval(new SKRect(103, 27, 127, 53), inner); }
        Feet(c, skin, 144, 60, 100);
        // Head and body are one oval, so the face, nose and whiskers below are placed straight on
        // it.
        Oval(c, 30, 40, 130, 146, skin); // a round furry ball
        Belly(c, 50, 94, 110, 142, skin);
        using (var fuzz = Stroke(Ink(skin), 3)) { c.DrawLine(76, 40, 72, 30, fuzz); c.DrawLine(84, 40, 88, 30, fuzz); }
        Face(c, 80, 76, 34, 10, smile: false);
        Oval(c, 72, 88, 88, 100, Hex("#3A2030"), gloss: true, ink: 0); // nose
        // Two whiskers on either side, mirrored about x 80, so 60 pairs with 100 and 38 with 122.
        using (var w = Stroke(Ink(skin), 2.5f)) { c.DrawLine(60, 96, 38, 92, w); c.DrawLine(60, 100, 38, 104, w); c.DrawLine(100, 96, 122, 92, w); c.DrawLine(100, 100, 122, 104, w); }
    }

    private static void Archaeopteryx(SKCanvas c, SKColor skin, SKColor acc)
    {
        // fan of tail feathers, wings out at the sides
        Shape(c, Curve(96, 120, 150, 96, 156, 120, 140, 144), acc);
        Shape(c, Curve(44, 96, 8, 84, 14, 118, 44, 124), acc);
        // The mirror image of the left wing about x 80. Both wings go down before the body, which
        // covers their inner ends.
        Shape(c, Curve(116, 96, 152, 84, 146, 118, 116, 124), acc);
        // The feet have a fixed orange in both colourings; Feet darkens whatever colour it is
        // given, not just the skin.
        Feet(c, Hex("#FFB03A"), 146, 66, 94);
        Oval(c, 40, 40, 120, 146, skin);
        Belly(c, 56, 92, 104, 140, skin);
        // crest tuft and a stubby beak
        Spikes(c, acc, (72, 42, 20, -110), (82, 40, 22, -80), (92, 44, 18, -50));
        Face(c, 80, 72, 30, 11, smile: false);
        using var beak = Poly(70, 86, 90, 86, 80, 102);
        // The beak takes the place of the smile. It is painted after the face, so it lies on top.
        Shape(c, beak, Hex("#FFC43A"), gloss: false, ink: 4);
    }

    private static void Crocodile(SKCanvas c, SKColor skin, SKColor acc)
    {
        Shape(c, Curve(108, 128, 150, 124, 156, 144, 110, 146), skin); // tail
        Feet(c, skin, 146, 42, 104);
        Oval(c, 30, 100, 130, 148, skin);
        // long flat jaw lying forward, bumpy back
        Shape(c, Curve(2, 100, 20, 84, 82, 78, 118, 92, 100, 112, 20, 114), skin);
        using (var teeth = Fill(SKColors.White))
            for (int i = 0; i < 5; i++) c.DrawPath(Poly(10 + i * 12, 104, 16 + i * 12, 104, 13 + i * 12, 110), teeth);
        // The jaw line at y 104 runs over the flat tops of the teeth and hides them.
        using (var jaw = Stroke(InkBlack, 3)) c.DrawLine(8, 104, 76, 104, jaw);
        using (var b = Fill(Dark(skin, 0.25f))) foreach (var x in new[] { 58f, 76f, 94f }) c.DrawCircle(x, 82, 5, b);
        // This belly is a light tone of the accent, not of the skin, and so stands apart from the
        // body.
        Belly(c, 50, 124, 110, 146, acc);
        // eyes on top of the head, as a crocodile's are
        Oval(c, 64, 56, 90, 84, skin); Oval(c, 88, 56, 114, 84, skin);
        // The eyes are drawn directly because Face would add cheeks in the wrong place. Each is
        // centred in its bump: 64 to 90 gives x 77, 88 to 114 gives 101, and 56 to 84 gives y 70.
        Effects.Eye(c, 77, 70, 9, 0.1f, 0.15f); Effects.Eye(c, 101, 70, 9, 0.1f, 0.15f);
    }

    private static void Quetzal(SKCanvas c, SKColor skin, SKColor acc)
    {
        // standing on folded wings like crutches, a huge crest and a long pointed beak
        Shape(c, Curve(44, 90, 30, 146, 48, 146, 62, 104), Dark(skin, 0.15f));
        // The mirror image of the other wing about x 80. Both wings come before the body, which
        // hides their upper ends.
        Shape(c, Curve(116, 90, 130, 146, 112, 146, 98, 104), Dark(skin, 0.15f));
        Feet(c, skin, 146, 70, 92);
        Oval(c, 52, 76, 108, 144, skin);
        Belly(c, 62, 96, 98, 140, skin);
        Shape(c, Curve(72, 36, 92, 2, 126, 4, 100, 40), acc); // crest
        // The skull is painted over the root of the crest, and the beak after it over the skull's
        // left side.
        Oval(c, 54, 24, 108, 74, skin);
        Shape(c, Curve(58, 52, 4, 58, 58, 66), Hex("#FFC43A"), gloss: false, ink: 4); // beak
        Face(c, 86, 46, 22, 9, smile: false);
    }

    private static void Dilophosaurus(SKCanvas c, SKColor skin, SKColor acc)
    {
        Shape(c, Curve(100, 120, 140, 114, 152, 136, 116, 140), skin);
        Feet(c, skin, 144, 64, 94);
        Oval(c, 48, 92, 112, 148, skin);
        Belly(c, 60, 108, 100, 144, skin);
        // the neck frill opened wide behind the head
        var pts = new List<SKPoint>();
        for (int i = 0; i < 14; i++)
        {
            // Fourteen points go once round the circle. The count must stay even: the radius
            // switches between 66 and 56, and with an odd count two long ones would meet where the
            // outline closes. The factor 0.82 flattens the frill in height.
            double a = 2 * Math.PI * i / 14;
            float r = i % 2 == 0 ? 66 : 56;
            pts.Add(new SKPoint(80 + (float)Math.Cos(a) * r, 66 + (float)Math.Sin(a) * r * 0.82f));
        }
        Shape(c, Blob(pts), acc);
        using (var ring = Stroke(Light(acc, 0.45f), 4)) c.DrawOval(new SKRect(32, 28, 128, 104), ring);
        // twin crests
        Shape(c, Curve(64, 34, 66, 8, 78, 30), Light(acc, 0.2f), ink: 4);
        Shape(c, Curve(84, 30, 94, 8, 98, 34), Light(acc, 0.2f), ink: 4);
        // The head covers the middle of the frill and the feet of both crests, which is why it is
        // painted after them.
        Oval(c, 44, 30, 116, 98, skin);
        Face(c, 80, 60, 28, 10, smile: true, mouthY: 20);
    }

    private static void Glider(SKCanvas c, SKColor skin, SKColor acc)
    {
        // arms and legs stretched, the gliding skin between them: a wide kite shape
        Shape(c, Curve(80, 56, 132, 40, 150, 84, 136, 136, 80, 124, 24, 136, 10, 84, 28, 40), Light(skin, 0.18f));
        // The paws mark the four corners of the gliding skin. They are the accent colour's one use
        // here.
        using (var paw = Fill(acc)) foreach (var (x, y) in new[] { (28f, 42f), (132f, 42f), (24f, 134f), (136f, 134f) }) c.DrawCircle(x, y, 7, paw);
        using (var t = Stroke(Ink(skin), 9)) c.DrawLine(80, 124, 84, 154, t);
        // Skin 5 wide over ink 9 leaves 2 pixels of outline on either side. The tail starts at y
        // 124, and the body painted next reaches 128 and covers that end.
        using (var t = Stroke(skin, 5)) c.DrawLine(80, 124, 84, 154, t);
        Oval(c, 50, 62, 110, 128, skin);
        Belly(c, 62, 86, 98, 124, skin);
        // pointed ears and a round head
        Shape(c, Curve(50, 40, 50, 8, 72, 28), skin, ink: 4);
        // The mirror image of the left ear about x 80. The head comes afterwards and hides the
        // base of both ears.
        Shape(c, Curve(110, 40, 110, 8, 88, 28), skin, ink: 4);
        Oval(c, 46, 18, 114, 78, skin);
        Face(c, 80, 46, 28, 11, smile: false);
        // A small nose without an outline stands in for the smile, which is turned off above.
        Oval(c, 74, 58, 86, 66, Hex("#3A2030"), gloss: true, ink: 0);
    }

    private static void Frog(SKCanvas c, SKColor skin, SKColor acc)
    {
        // wide squat body, big legs folded at the sides, eyes on top
        Shape(c, Curve(14, 140, 20, 108, 44, 110, 48, 146), skin);
        // The mirror image of the left leg about x 80. The body is painted over both, so the legs
        // seem folded at its sides.
        Shape(c, Curve(146, 140, 140, 108, 116, 110, 112, 146), skin);
        Oval(c, 20, 64, 140, 148, skin);
        Belly(c, 44, 104, 116, 146, skin);
        using (var spot = Fill(Alpha(acc, 0.95f))) { c.DrawCircle(40, 92, 7, spot); c.DrawCircle(122, 96, 6, spot); c.DrawCircle(104, 78, 5, spot); }
        // The eye bumps follow the body and overlap its top edge. Their centres, (54, 56) and
        // (106, 56), are the eye positions on the next line, so move them together.
        Oval(c, 32, 32, 76, 80, skin); Oval(c, 84, 32, 128, 80, skin);
        Effects.Eye(c, 54, 56, 14, 0.1f, 0.15f); Effects.Eye(c, 106, 56, 14, 0.1f, 0.15f);
        // The curve goes half-way to its control point, so the wide mouth dips to y 114. Frog
        // draws its own mouth and cheeks because the eyes sit much further up than Face would
        // allow for.
        using (var m = Stroke(InkBlack, 4)) { using var p = new SKPath(); p.MoveTo(44, 104); p.QuadTo(80, 124, 116, 104); c.DrawPath(p, m); }
        using (var cheek = Fill(Alpha(Blush, 0.55f))) { c.DrawOval(new SKRect(30, 98, 48, 108), cheek); c.DrawOval(new SKRect(112, 98, 130, 108), cheek); }
    }
}
