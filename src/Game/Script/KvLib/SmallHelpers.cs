using System.Text.Json;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

public enum ENUM_Device_Type { Tablet = 0, Phone = 1 }

/// <summary>The phone/tablet rule: long screens and small screens are phones.</summary>
public static class DeviceTypeChecker
{
    public static ENUM_Device_Type GetDeviceType() => GetDeviceType(Screen.width, Screen.height, Screen.dpi);

    public static float DeviceDiagonalSizeInInches() => DiagonalInches(Screen.width, Screen.height, Screen.dpi);

    public static ENUM_Device_Type GetDeviceType(int width, int height, float dpi)
    {
        int longSide = Math.Max(width, height), shortSide = Math.Min(width, height);
        int ratio = shortSide == 0 ? int.MaxValue : longSide / shortSide;
        float diagonal = DiagonalInches(width, height, dpi);
        return ratio > 1 || diagonal <= 6.5f ? ENUM_Device_Type.Phone : ENUM_Device_Type.Tablet;
    }

    /// <summary>A density of 0 makes the screen count as infinitely large.</summary>
    public static float DiagonalInches(int width, int height, float dpi)
    {
        float w = width / dpi, h = height / dpi;
        return MathF.Sqrt(w * w + h * h);
    }
}

/// <summary>JSON arrays wrapped as an object whose only member "Items" is the array.</summary>
public static class JsonHelper
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };
    private static readonly JsonSerializerOptions Pretty = new() { IncludeFields = true, WriteIndented = true };

    public sealed class Wrapper<T>
    {
        public T[] Items = [];
    }

    /// <summary>The array in "Items"; an empty array (and a log line) for a text that is not such an object.</summary>
    public static T[] FromJson<T>(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<Wrapper<T>>(json, Options)?.Items ?? [];
        }
        catch (Exception ex)
        {
            Log.Warning("JsonHelper: could not read the array: " + ex.Message);
            return [];
        }
    }

    public static string ToJson<T>(IEnumerable<T> items) => ToJson(items, false);

    public static string ToJson<T>(IEnumerable<T> items, bool prettyPrint) =>
        JsonSerializer.Serialize(new Wrapper<T> { Items = items.ToArray() }, prettyPrint ? Pretty : Options);
}

/// <summary>Shows or hides its own object by a remote switch, once the remote configuration is in.</summary>
public sealed class RemoteSwitchObject : Behaviour
{
    public string key { get; set; } = "";
    public bool defaultShow { get; set; } = true;
    public bool isRevert { get; set; }

    protected override void Awake()
    {
        gameObject.SetActive(false);
        FirebaseHelper.RegisterActionAfterFirebaseInit(InitCheckCall);
    }

    public void InitCheckCall()
    {
        if (this == null) return; // the object went away while the check was queued
        bool v = FirebaseHelper.InitBoolValueFirebase(key, defaultShow);
        if (isRevert) v = !v;
        if (v) gameObject.SetActive(true);
    }
}

/// <summary>Lets scene controls and animation events show or hide an object.</summary>
public sealed class ObjectActiveHelper : Behaviour
{
    public void SetObjectActive(bool show) => gameObject.SetActive(show);
}

/// <summary>Keeps its object alive across scene loads.</summary>
public sealed class JustMakeAnalyticSingleton : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(gameObject);
}

public static class ComponentExtensions
{
    /// <summary>The T on the component's object, added when it has none.</summary>
    public static T GetOrAddComponent<T>(this Component component) where T : Component, new() =>
        component.GetComponent<T>() ?? component.gameObject.AddComponent<T>();
}
