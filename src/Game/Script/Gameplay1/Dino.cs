using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>The dinosaur beside the field (with the tank's animator): alarmed while the field is in danger, dropping away when it is crushed.</summary>
public sealed class Dino : Singleton<Dino>
{
    public const float CrushSpeed = 25f;
    public const string RecordName = "Dino";

    public bool crush;
    public System.Numerics.Vector3 firstPos;
    public Transform? crushPos;
    public Animator? stegy;
    public Animator? Tank;
    public bool isAlert;

    protected override void Start()
    {
        firstPos = transform.position;
        if (GAMEPLAY.isLoadFromSavedGame) LoadMyStage(GAMEPLAY.slotLoading);
    }

    /// <summary>Called on every frame of a danger; acts once per danger.</summary>
    public void ShowAlert()
    {
        if (isAlert) return;
        PlayAlertPoses();
        KVSound.Instance.Play_Aooga(-1);
        isAlert = true;
        FeelController.PlayHapticPreset();
    }

    public void ShowNormal()
    {
        if (!isAlert) return;
        if (stegy != null) stegy.Play("steggy");
        if (Tank != null) Tank.Play("tank_idle");
        isAlert = false;
    }

    private void PlayAlertPoses()
    {
        if (stegy != null) stegy.Play("steggyAlert");
        if (Tank != null) Tank.Play("tank_alert");
    }

    public void CrushNow() => crush = true;

    protected override void Update()
    {
        if (!crush || Time.deltaTime <= 0f) return;
        transform.position += new System.Numerics.Vector3(0f, -CrushSpeed * Time.deltaTime, 0f);
        // Without a crush point the dinosaur stops once it is well out of view.
        float stopBelow = crushPos != null ? crushPos.position.Y : firstPos.Y - 12f;
        if (transform.position.Y < stopBelow) crush = false;
    }

    public void SaveMyStage(int slot)
    {
        var rec = new JSONObject();
        rec["crush"].AsBool = crush;
        rec["isAlert"].AsBool = isAlert;
        StageRecord.Write(slot, RecordName, rec);
    }

    public void LoadMyStage(int slot)
    {
        var rec = StageRecord.Read(slot, RecordName);
        if (rec is null) return;
        crush = rec["crush"].AsBool;
        isAlert = rec["isAlert"].AsBool;
        if (isAlert) PlayAlertPoses();
    }
}
