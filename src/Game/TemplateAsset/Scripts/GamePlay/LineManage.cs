using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// One segment of a drawn path: a bar whose bottom-left corner sits at its position, stretched
/// along its length and mirrored to run left or down. Its own short clip hides it again.
/// </summary>
public class ConnectLine : Behaviour
{
    public const string ShowState = "lineShow";
    public const float ShowSeconds = 0.3f;
    public RectTransform? rect;
    public Image? lineImg;
    public float initW = 5;
    public float initH = 5;
    public Vector3 scaleMe = Vector3.One;
    public Animator? animator;

    public bool IsShowing => gameObject.activeSelf;

    /// <summary>Shows the segment with its length, horizontally or vertically, at (x, y, z) with the given scale.</summary>
    public void PutLine(float length, bool horizontal, float x, float y, float z, Vector3 scale)
    {
        gameObject.SetActive(true);
        if (rect is not null)
        {
            rect.sizeDelta = horizontal ? new Vector2(length, initH) : new Vector2(initW, length);
            rect.anchoredPosition = new Vector2(x, y);
        }
        transform.localScale = scale;
        transform.localPosition = transform.localPosition with { Z = z };
        animator?.Play(ShowState);
    }

    /// <summary>Hides the segment and puts it back to its resting size (the clip's event at its end).</summary>
    public void HideMe()
    {
        if (rect is not null) rect.sizeDelta = new Vector2(initW, initH);
        transform.localScale = scaleMe;
        gameObject.SetActive(false);
    }
}

/// <summary>Draws a path between two tiles with segments taken from a pool.</summary>
public class LineManage : Behaviour
{
    public List<ConnectLine> lstLine = new();
    public float lineW, lineH;
    public Vector3 posPlusH, posPlusV, posPut;

    protected override void Start() => ReadSegmentSize();

    private void ReadSegmentSize()
    {
        if (lstLine.Count == 0 || lstLine[0].rect is not { } r) return;
        lineW = r.sizeDelta.X;
        lineH = r.sizeDelta.Y;
        posPlusH = new Vector3(lineW / 2, -lineH / 2, 0);
        posPlusV = new Vector3(-lineW / 2, -lineH / 2, 0);
    }

    /// <summary>Draws each leg of the path with a free segment; legs beyond the free segments are not drawn.</summary>
    public void ShowPath(List<MyVec2>? path)
    {
        if (path is null || path.Count < 2) return;
        if (lineW <= 0) ReadSegmentSize();
        var board = GamePlay.Instance;
        for (int i = 1; i < path.Count; i++)
        {
            var from = path[i - 1];
            var to = path[i];
            Log.Debug(from + "," + to);
            var line = lstLine.FirstOrDefault(l => !l.IsShowing);
            if (line is null) continue;
            var start = board.GetCenPosInMatrix(from);
            if (from.x == to.x)
            {
                float length = board.petW * Math.Abs(to.y - from.y);
                posPut = start + posPlusH;
                var scale = line.scaleMe with { X = to.y < from.y ? -line.scaleMe.X : line.scaleMe.X };
                line.PutLine(length, true, posPut.X, posPut.Y, posPut.Z, scale);
            }
            else
            {
                float length = board.petH * Math.Abs(to.x - from.x) + lineH;
                posPut = start + posPlusV;
                bool below = to.x > from.x;
                if (below) posPut += new Vector3(0, lineH, 0);
                var scale = line.scaleMe with { Y = below ? -line.scaleMe.Y : line.scaleMe.Y };
                line.PutLine(length, false, posPut.X, posPut.Y, posPut.Z, scale);
            }
        }
    }

    /// <summary>Hides every segment at once.</summary>
    public void HideAll()
    {
        foreach (var l in lstLine) if (l.IsShowing) l.HideMe();
    }
}
