using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace DinoHatchery.Game;

/// <summary>
/// The binary record form: one tag byte per node, little-endian numbers, strings as a
/// LEB128 byte length and UTF-8 bytes. A text node is stored as the first of integer,
/// float, double and bool whose text reproduces it exactly, else as a string, so every
/// text reads back unchanged.
/// </summary>
internal static class JSONBinaryForm
{
    public const byte TagArray = 1;
    public const byte TagObject = 2;
    public const byte TagString = 3;
    public const byte TagInt = 4;
    public const byte TagDouble = 5;
    public const byte TagBool = 6;
    public const byte TagFloat = 7;

    // Text that is not valid UTF-16 (a lone surrogate) is stored with the replacement character.
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    // ---- writing -----------------------------------------------------------------------------

    public static byte[] Write(JSONNode node)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        WriteNode(node, buffer);
        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteNode(JSONNode node, ArrayBufferWriter<byte> w)
    {
        switch (node)
        {
            case JSONObject obj:
            {
                var keys = obj.KeyList;
                var nodes = obj.NodeList;
                WriteByte(w, TagObject);
                WriteInt(w, StoredCount(nodes));
                for (int i = 0; i < keys.Count; i++)
                {
                    if (!IsStored(nodes[i])) continue;
                    WriteString(w, keys[i]);
                    WriteNode(nodes[i], w);
                }
                break;
            }
            case JSONArray array:
            {
                var nodes = array.NodeList;
                WriteByte(w, TagArray);
                WriteInt(w, StoredCount(nodes));
                for (int i = 0; i < nodes.Count; i++) WriteNode(nodes[i], w);
                break;
            }
            case JSONText text:
                WriteText(text.Value, w);
                break;
            // A placeholder or a plain node is not stored at all.
        }
    }

    /// <summary>
    /// A placeholder or plain node put into a container (say <c>slot["x"] = other["missing"]</c>)
    /// writes no bytes, so it must not be counted either: a count that promised it would make the
    /// record unreadable. Such entries are left out, and the record reads back without them.
    /// </summary>
    private static bool IsStored(JSONNode node) => node is JSONObject or JSONArray or JSONText;

    private static int StoredCount(IReadOnlyList<JSONNode> nodes)
    {
        int count = 0;
        for (int i = 0; i < nodes.Count; i++) if (IsStored(nodes[i])) count++;
        return count;
    }

    private static void WriteText(string text, ArrayBufferWriter<byte> w)
    {
        int i = JSONNumbers.ToInt(text);
        if (string.Equals(JSONNumbers.FromInt(i), text, StringComparison.Ordinal))
        {
            WriteByte(w, TagInt);
            WriteInt(w, i);
            return;
        }
        float f = JSONNumbers.ToFloat(text);
        if (string.Equals(JSONNumbers.FromFloat(f), text, StringComparison.Ordinal))
        {
            WriteByte(w, TagFloat);
            BinaryPrimitives.WriteSingleLittleEndian(w.GetSpan(4), f);
            w.Advance(4);
            return;
        }
        double d = JSONNumbers.ToDouble(text);
        if (string.Equals(JSONNumbers.FromDouble(d), text, StringComparison.Ordinal))
        {
            WriteByte(w, TagDouble);
            BinaryPrimitives.WriteDoubleLittleEndian(w.GetSpan(8), d);
            w.Advance(8);
            return;
        }
        if (text is "true" or "false")
        {
            WriteByte(w, TagBool);
            WriteByte(w, text == "true" ? (byte)1 : (byte)0);
            return;
        }
        WriteByte(w, TagString);
        WriteString(w, text);
    }

    private static void WriteByte(ArrayBufferWriter<byte> w, byte b)
    {
        w.GetSpan(1)[0] = b;
        w.Advance(1);
    }

    private static void WriteInt(ArrayBufferWriter<byte> w, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(w.GetSpan(4), value);
        w.Advance(4);
    }

    private static void WriteString(ArrayBufferWriter<byte> w, string text)
    {
        int length = Utf8.GetByteCount(text);
        uint rest = (uint)length;
        while (rest >= 0x80)
        {
            WriteByte(w, (byte)(rest | 0x80));
            rest >>= 7;
        }
        WriteByte(w, (byte)rest);
        int written = Utf8.GetBytes(text, w.GetSpan(length));
        w.Advance(written);
    }

    // ---- reading -----------------------------------------------------------------------------

    public static JSONNode Read(ReadOnlySpan<byte> bytes)
    {
        var reader = new Reader(bytes);
        return reader.ReadNode(0);
    }

    /// <summary>
    /// Reads from a span without trusting anything in it: counts and lengths are checked
    /// against the bytes that are really there before anything is made from them, and
    /// nesting is bounded, so a damaged or crafted record fails with an error instead of
    /// exhausting memory or the stack.
    /// </summary>
    private ref struct Reader
    {
        private readonly ReadOnlySpan<byte> _bytes;
        private int _pos;

        public Reader(ReadOnlySpan<byte> bytes)
        {
            _bytes = bytes;
            _pos = 0;
        }

        private readonly int Remaining => _bytes.Length - _pos;

        public JSONNode ReadNode(int depth)
        {
            byte tag = ReadByte();
            switch (tag)
            {
                case TagArray:
                {
                    EnterContainer(depth);
                    int count = ReadCount(minBytesPerItem: 1);
                    var array = new JSONArray();
                    for (int i = 0; i < count; i++) array.Add(ReadNode(depth + 1));
                    return array;
                }
                case TagObject:
                {
                    EnterContainer(depth);
                    int count = ReadCount(minBytesPerItem: 2);
                    var obj = new JSONObject();
                    for (int i = 0; i < count; i++)
                    {
                        string key = ReadString();
                        obj[key] = ReadNode(depth + 1);
                    }
                    return obj;
                }
                case TagString:
                    return new JSONText(ReadString());
                case TagInt:
                    return new JSONText(JSONNumbers.FromInt(BinaryPrimitives.ReadInt32LittleEndian(Take(4))));
                case TagDouble:
                    return new JSONText(JSONNumbers.FromDouble(BinaryPrimitives.ReadDoubleLittleEndian(Take(8))));
                case TagBool:
                    return new JSONText(JSONNumbers.FromBool(ReadByte() != 0));
                case TagFloat:
                    return new JSONText(JSONNumbers.FromFloat(BinaryPrimitives.ReadSingleLittleEndian(Take(4))));
                default:
                    throw new JSONException("Error deserializing JSON. Unknown tag: " + tag);
            }
        }

        private static void EnterContainer(int depth)
        {
            if (depth >= JSONNode.MaxDepth)
                throw new JSONException($"Error deserializing JSON. Nesting deeper than {JSONNode.MaxDepth} levels");
        }

        /// <summary>A stored count; 0 or below is an empty container. A count that the remaining bytes
        /// cannot possibly hold fails at once.</summary>
        private int ReadCount(int minBytesPerItem)
        {
            int count = BinaryPrimitives.ReadInt32LittleEndian(Take(4));
            if (count <= 0) return 0;
            if (count > Remaining / minBytesPerItem)
                throw new JSONException($"Error deserializing JSON. A count of {count} does not fit in the {Remaining} bytes left");
            return count;
        }

        private string ReadString()
        {
            uint length = 0;
            int shift = 0;
            while (true)
            {
                byte b = ReadByte();
                if (shift == 28 && b > 0x0F)
                    throw new JSONException("Error deserializing JSON. Malformed string length");
                length |= (uint)(b & 0x7F) << shift;
                if ((b & 0x80) == 0) break;
                shift += 7;
            }
            if (length > (uint)Remaining)
                throw new JSONException($"Error deserializing JSON. A string of {length} bytes does not fit in the {Remaining} bytes left");
            return Utf8.GetString(Take((int)length));
        }

        private byte ReadByte()
        {
            if (_pos >= _bytes.Length) throw EndOfData();
            return _bytes[_pos++];
        }

        private ReadOnlySpan<byte> Take(int count)
        {
            if (count > Remaining) throw EndOfData();
            var span = _bytes.Slice(_pos, count);
            _pos += count;
            return span;
        }

        private static JSONException EndOfData() => new("Error deserializing JSON. Unexpected end of data");
    }
}
