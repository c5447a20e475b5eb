using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>One avatar of the account panel's choice: a click shows it in the preview and reports its index.</summary>
public sealed class AvatarItemChanger : Behaviour
{
    public Image? previewAvatar;
    public int myAvatarIndex;
    public Action<int>? onSelectMe;
    private readonly MissingReferenceNote _missing = new();

    public void UpdateAvatar()
    {
        var own = GetComponent<Image>();
        if (_missing.Check(previewAvatar, this, "preview image") && own != null) previewAvatar!.sprite = own.sprite;
        onSelectMe?.Invoke(myAvatarIndex);
    }
}
