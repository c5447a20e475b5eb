using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>Makes a message dialog from its template on the fly, for a screen that holds none of its own.</summary>
public static class PopupAlert
{
    /// <summary>An OK dialog under <paramref name="parent"/>, shown with the two texts; null when the template cannot be built.</summary>
    public static PopupOkScript? createPopUpOK(string title, string message, Transform parent)
    {
        var popup = DialogTemplates.Create<PopupOkScript>(DialogTemplates.PopUpOk, parent);
        if (popup is null) return null;
        popup.transform.localScale = System.Numerics.Vector3.One;
        popup.Show(title, message);
        return popup;
    }

    /// <summary>A Yes/No dialog under <paramref name="parent"/>, shown with the two texts; its callbacks are the caller's to set.</summary>
    public static PopupYesNo? createPopUpYesNo(string title, string message, Transform parent)
    {
        var popup = DialogTemplates.Create<PopupYesNo>(DialogTemplates.PopUpYesNo, parent);
        if (popup is null) return null;
        popup.transform.localScale = System.Numerics.Vector3.One;
        popup.Show(title, message);
        return popup;
    }
}
