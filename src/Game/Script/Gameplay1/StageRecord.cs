using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// One play-field component's record in a save slot, in the record text form. Reading never
/// throws: a missing, empty or damaged record is logged and read as none, and the component
/// keeps the values it has.
/// </summary>
public static class StageRecord
{
    public static void Write(int slot, string name, JSONNode record)
    {
        try
        {
            GameSaveInfo.Instance.SaveData(slot, name, record.ToString());
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"saving the record {name} into slot {slot}");
        }
    }

    /// <summary>The record as an object, or null when the slot holds none or it cannot be read.</summary>
    public static JSONNode? Read(int slot, string name)
    {
        string? text;
        try
        {
            text = GameSaveInfo.Instance.LoadData(slot, name);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"reading the record {name} of slot {slot}");
            return null;
        }
        if (string.IsNullOrEmpty(text))
        {
            Log.Warning($"{name}: slot {slot} holds no record; the scene's values stay");
            return null;
        }
        try
        {
            var node = JSONNode.Parse(text);
            if (node?.AsObject is null)
            {
                Log.Warning($"{name}: the record of slot {slot} is not an object; the scene's values stay");
                return null;
            }
            return node;
        }
        catch (Exception ex)
        {
            Log.Warning($"{name}: the record of slot {slot} cannot be read ({ex.Message}); the scene's values stay");
            return null;
        }
    }

    /// <summary>A saved float that is a real number, else the fallback (a damaged record never makes NaN positions).</summary>
    public static float Finite(float value, float fallback) => float.IsFinite(value) ? value : fallback;
}
