using System.Buffers.Binary;
using System.Text;
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Panels;

namespace DinoHatchery.Game.Tests.Online;

/// <summary>
/// A headless game on its own data folder that can be restarted (a new process on the same
/// folder: only what reached the disk is there), with the calendar on a manual clock.
/// The online services are off unless a test turns them on before the first access.
/// </summary>
public sealed class PlayerRecordGame : IDisposable
{
    public static readonly DateTimeOffset Start = new(2026, 3, 10, 9, 0, 0, TimeSpan.Zero);

    public PlayerRecordGame(bool offline = true)
    {
        GameTestHost.ResetProcessState();
        GameBoot.Offline = offline;
        Clock = new ManualWallClock(Start);
        WallClock.Provider = Clock;
        Directory.CreateDirectory(DataDirectory);
        Host = NewHost();
        Log = DinoHatchery.Engine.Log.Capture();
    }

    public string DataDirectory { get; } = Path.Combine(Path.GetTempPath(), "dh-record-" + Guid.NewGuid().ToString("N"));
    public EngineHost Host { get; private set; }
    public ManualWallClock Clock { get; }
    public LogCapture Log { get; }

    public UserData Record => UserData.Instance;

    public void Step(int frames = 1) => Host.RunFrames(frames);

    /// <summary>Ends this process and starts the next on the same data folder.</summary>
    public void Restart()
    {
        bool offline = GameBoot.Offline;
        Host.Dispose();
        UserData.ResetForTests();
        UserInfo.ResetForTests();
        FirebaseHelper.ResetForTests();
        GameBoot.Offline = offline;
        Host = NewHost();
    }

    private EngineHost NewHost()
    {
        var host = new EngineHost(new EngineOptions { DataDirectory = DataDirectory, Input = new ScriptedInput(), Audio = new NullAudio(), Seed = 7 });
        GameBoot.Initialize();
        return host;
    }

    /// <summary>Element 0 of the stored record as it is on disk now.</summary>
    public static JSONObject StoredObject()
    {
        var tree = KvStorageLocal.ReadRecord(UserData.keyStorage);
        Assert.NotNull(tree);
        var o = tree[0]?.AsObject;
        Assert.NotNull(o);
        return o;
    }

    /// <summary>Writes element 0 of a record by hand, as an older or other build might have left it.</summary>
    public static void StoreObject(JSONObject o) => Assert.True(KvStorageLocal.WriteRecord(UserData.keyStorage, new JSONArray { o }));

    /// <summary>
    /// The stored entries of element 0 with the tag byte of each value (3 text, 4 integer,
    /// 6 boolean, ...), read straight from the binary form.
    /// </summary>
    public static List<(string Key, byte Tag)> StoredKinds()
    {
        var text = KvStorageLocal.get(UserData.keyStorage);
        Assert.False(string.IsNullOrEmpty(text));
        var bytes = Convert.FromBase64String(text);
        int pos = 0;
        Assert.Equal(1, bytes[pos++]); // the array
        Assert.Equal(1, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(pos)));
        pos += 4;
        Assert.Equal(2, bytes[pos++]); // element 0, an object
        int count = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(pos));
        pos += 4;
        var entries = new List<(string, byte)>();
        for (int i = 0; i < count; i++)
        {
            string key = ReadString(bytes, ref pos);
            byte tag = bytes[pos++];
            switch (tag)
            {
                case 3: ReadString(bytes, ref pos); break;
                case 4: case 7: pos += 4; break;
                case 5: pos += 8; break;
                case 6: pos += 1; break;
                default: Assert.Fail($"entry {key} holds a container (tag {tag})"); break;
            }
            entries.Add((key, tag));
        }
        Assert.Equal(bytes.Length, pos);
        return entries;
    }

    private static string ReadString(byte[] bytes, ref int pos)
    {
        int length = 0, shift = 0;
        byte b;
        do
        {
            b = bytes[pos++];
            length |= (b & 0x7f) << shift;
            shift += 7;
        } while ((b & 0x80) != 0);
        var s = Encoding.UTF8.GetString(bytes, pos, length);
        pos += length;
        return s;
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        GameTestHost.ResetProcessState();
        try { Directory.Delete(DataDirectory, true); } catch { }
    }
}
