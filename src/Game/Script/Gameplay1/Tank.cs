using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The tank beside the field, which blasts after every breaking shot. What stands here is
/// the blast animation by the size of the break; its word balloons and voices come with the
/// field characters.
/// </summary>
public class Tank : Behaviour
{
    public Animator? tankControl;
    /// <summary>The size of the last blast (0, 1 or 2), -1 before the first.</summary>
    public int lastBlast = -1;

    /// <summary>0 for a small break, 1 from 5 eggs, 2 from 9.</summary>
    public void BlastUp(int type)
    {
        lastBlast = type;
        var state = type <= 0 ? "tank_blast" : "tank_blast" + type;
        if (tankControl != null && tankControl.HasState(state)) tankControl.Play(state);
    }
}
