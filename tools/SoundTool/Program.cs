using DinoHatchery.Tools.Sound;

// Usage: dotnet run -c Release -- [asset folder] [--only NAME]
// Writes every clip of the game as 16-bit PCM WAV under <asset folder>/sounds (default: ../../assets from this folder).
var root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../assets"));
string? only = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--only" && i + 1 < args.Length) only = args[++i];
    else root = Path.GetFullPath(args[i]);
}
var dir = Path.Combine(root, "sounds");
Directory.CreateDirectory(dir);
Console.WriteLine($"writing clips under {dir}");
long bytes = 0;
int count = 0;
foreach (var (name, make) in Clips.All().Concat(Music.All()))
{
    if (only is not null && name != only) continue;
    var buf = make();
    var file = Path.Combine(dir, name + ".wav");
    Wav.Write(file, buf);
    bytes += new FileInfo(file).Length;
    count++;
    Console.WriteLine($"  {name,-26} {buf.Seconds,6:0.00} s");
}
Console.WriteLine($"{count} clips, {bytes / 1024} KiB");

internal static class Wav
{
    /// <summary>Mono 16-bit PCM; samples are clamped to [-1, 1].</summary>
    public static void Write(string file, Buf buf)
    {
        using var bw = new BinaryWriter(File.Create(file));
        int dataBytes = buf.Len * 2;
        bw.Write("RIFF"u8.ToArray());
        bw.Write(36 + dataBytes);
        bw.Write("WAVE"u8.ToArray());
        bw.Write("fmt "u8.ToArray());
        bw.Write(16);
        bw.Write((short)1);     // PCM
        bw.Write((short)1);     // mono
        bw.Write(buf.Rate);
        bw.Write(buf.Rate * 2); // byte rate
        bw.Write((short)2);     // block align
        bw.Write((short)16);    // bits per sample
        bw.Write("data"u8.ToArray());
        bw.Write(dataBytes);
        foreach (var v in buf.S) bw.Write((short)Math.Round(Math.Clamp(v, -1f, 1f) * 32767));
    }
}
