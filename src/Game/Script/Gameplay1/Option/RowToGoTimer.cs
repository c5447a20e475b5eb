using System.Collections;
using System.Globalization;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The rows-to-go label of timer games. Outside timer games it switches itself off; in a timer
/// game its label (the first child) appears a second after the scene starts.
/// </summary>
public class RowToGoTimer : Behaviour
{
    public const float RevealDelay = 1f;

    public Text? lb_numRowRemain;

    /// <summary>The number last shown.</summary>
    public int rows { get; private set; }

    protected override void Start()
    {
        if (!GAMEPLAY.isGameTimer())
        {
            gameObject.SetActive(false);
            return;
        }
        var label = Holder;
        if (label is null) return;
        label.SetActive(false);
        StartCoroutine(Reveal(label));
    }

    private GameObject? Holder => transform.childCount > 0 ? transform.GetChild(0).gameObject : null;

    private static IEnumerator Reveal(GameObject label)
    {
        yield return new WaitForSeconds(RevealDelay);
        if (label != null) label.SetActive(true);
    }

    /// <summary>Shows the number of rows still to clear.</summary>
    public void SetRow(int row)
    {
        rows = row;
        if (lb_numRowRemain != null) lb_numRowRemain.text = row.ToString(CultureInfo.InvariantCulture);
    }
}
