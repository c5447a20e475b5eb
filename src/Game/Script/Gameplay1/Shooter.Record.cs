using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// The launcher's record in a save slot: its aiming state, the round's queue and both eggs.
public partial class Shooter
{
    public const string RecordName = "Shooter";

    /// <summary>The launcher's record in the record text form, keys in their stored order.</summary>
    public JSONObject MakeRecord()
    {
        var rec = new JSONObject();
        rec["firstTailScale"].AsFloat = firstTailScale;
        rec["firstTailDis"].AsFloat = firstTailDis;
        rec["mouseDown"].AsBool = mouseDown;
        rec["firtDirectScale"].AsFloat = firtDirectScale;
        rec["firstDirectDis"].AsFloat = firstDirectDis;
        rec["canShoot"].AsBool = canShoot;
        rec["timeShowDirect"].AsFloat = timeShowDirect;
        rec["timeLimitCounter"].AsFloat = timeLimitCounter;
        int length = Math.Clamp(mQueueLength, 0, Math.Min(mEggQueue.Length, mBonusQueue.Length));
        rec["mQueueLength"].AsInt = length;
        rec["mQueuePos"].AsInt = mQueuePos;
        rec["mNextBonus"].AsInt = mNextBonus;
        rec["showDirect"].AsBool = showDirect;
        rec["timer"].AsFloat = timer;
        rec["crush"].AsBool = crush;
        for (int i = 0; i < length; i++)
        {
            rec["eggQueue" + i].AsInt = mEggQueue[i];
            rec["bonusQueue" + i].AsInt = mBonusQueue[i];
        }
        var (curId, curSpec) = EggIds(curEgg);
        var (nextId, nextSpec) = EggIds(nextEgg);
        rec["curEgg"].AsInt = curId;
        rec["curEggSpec"].AsInt = curSpec;
        rec["nextEgg"].AsInt = nextId;
        rec["nextEggSpec"].AsInt = nextSpec;
        return rec;
    }

    public void SaveMyStage(int slot) => StageRecord.Write(slot, RecordName, MakeRecord());

    /// <summary>Restores the launcher from save slot <paramref name="slot"/>; an unreadable record keeps the eggs it has.</summary>
    public void LoadMyStage(int slot)
    {
        var rec = StageRecord.Read(slot, RecordName);
        if (rec is null) return;
        ApplyRecord(rec);
    }

    public void ApplyRecord(JSONNode rec)
    {
        // The eggs are written last: a record without them was cut short and is not used.
        if (rec["curEgg"] == null || rec["nextEgg"] == null)
        {
            Log.Warning("Shooter: the record holds no eggs; the launcher keeps its state");
            return;
        }
        firstTailScale = StageRecord.Finite(rec["firstTailScale"].AsFloat, firstTailScale);
        firstTailDis = StageRecord.Finite(rec["firstTailDis"].AsFloat, firstTailDis);
        mouseDown = rec["mouseDown"].AsBool;
        firtDirectScale = StageRecord.Finite(rec["firtDirectScale"].AsFloat, firtDirectScale);
        firstDirectDis = StageRecord.Finite(rec["firstDirectDis"].AsFloat, firstDirectDis);
        canShoot = rec["canShoot"].AsBool;
        timeShowDirect = rec["timeShowDirect"].AsFloat;
        timeLimitCounter = rec["timeLimitCounter"].AsFloat;
        int length = rec["mQueueLength"].AsInt;
        if (length < 0 || length > QUEUE_SIZE)
        {
            Log.Warning("launcher record: a queue of " + length + " eggs cannot be; kept within 0 to " + QUEUE_SIZE);
            length = Math.Clamp(length, 0, QUEUE_SIZE);
        }
        mQueueLength = length;
        mQueuePos = Math.Max(0, rec["mQueuePos"].AsInt);
        mNextBonus = rec["mNextBonus"].AsInt;
        showDirect = rec["showDirect"].AsBool;
        timer = rec["timer"].AsFloat;
        crush = rec["crush"].AsBool;
        if (mQueueLength > 0) MakeQueues();
        for (int i = 0; i < mQueueLength; i++)
        {
            mEggQueue[i] = rec["eggQueue" + i].AsInt;
            mBonusQueue[i] = rec["bonusQueue" + i].AsInt;
        }
        ReplaceEggLoad(rec["curEgg"].AsInt, rec["curEggSpec"].AsInt, rec["nextEgg"].AsInt, rec["nextEggSpec"].AsInt);
    }

    /// <summary>Rebuilds both eggs from their ids and bonuses; a current egg of id 1000 comes back as a bomb.</summary>
    public void ReplaceEggLoad(int curEggId, int curEggSpec, int nextEggId, int nextEggSpec)
    {
        ResetShooter();
        var field = EggMatrix.Instance;
        nextEgg = PlaceAtNextSpot(RestoredEgg(field, curEggId));
        if (curEggSpec > 0) nextEgg?.GetComponent<EggScript>()?.SetMeSpec(curEggSpec);
        MoveNextIntoPouch();
        nextEgg = PlaceAtNextSpot(RestoredEgg(field, nextEggId));
        if (nextEggSpec > 0) nextEgg?.GetComponent<EggScript>()?.SetMeSpec(nextEggSpec);
        if (curEggId == EggMatrix.ID_BOMB) ReplaceBombEgg();
    }

    /// <summary>An egg of a saved id; an id no launcher egg can have (a damaged record) gives a colour in play.</summary>
    private static GameObject? RestoredEgg(EggMatrix field, int id)
    {
        bool launcherId = id is >= 0 and <= QUEUE_RANDOM_EGG - 1 || id == EggMatrix.ID_BOMB;
        if (launcherId) return field.GenEggById(id);
        Log.Warning("launcher record: egg id " + id + " cannot be in the launcher; a colour in play instead");
        return field.GenEggByRandom();
    }

    private static (int id, int spec) EggIds(GameObject? egg)
    {
        var att = egg != null ? egg.GetComponent<EggScript>()?.att : null;
        if (att is null) return (-1, 0);
        return (att.id, att.isSpecial ? att.specId : 0);
    }
}
