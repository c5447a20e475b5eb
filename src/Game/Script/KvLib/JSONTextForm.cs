/*
 * Converts between a tree of record nodes and its bracketed text. Writing walks the tree
 * recursively, with each call appending to one shared StringBuilder and passing keys and texts
 * through the escaping step. Reading makes a single pass without recursion: a stack holds the open
 * containers, while the pending key and token collect characters until a comma or closing bracket
 * stores them. The two directions are not exact mirrors, since a text node with an empty value is
 * written as "" but dropped on reading. No state is kept between calls.
 */
using System.Globalization;
using System.Text;

namespace DinoHatchery.Game;

/// <summary>
/// The record text form: a JSON-like text in which every scalar is quoted, for example
/// <c>{"score":"120", "list":[ "1", "2" ]}</c>. Save slots hold one such text per component.
/// </summary>
internal static class JSONTextForm
{
    /// <summary>
    /// Appends to the caller's builder, so nested nodes need no strings of their own. An empty
    /// object gives {} and an empty array gives its brackets with two spaces between them.
    /// </summary>
    public static void Write(JSONNode node, StringBuilder sb)
    {
        switch (node)
        {
            case JSONObject obj:
            {
                sb.Append('{');
                var keys = obj.KeyList;
                var nodes = obj.NodeList;
                for (int i = 0; i < keys.Count; i++)
                {
                    if (i > 0) sb.Append(", ");
                    sb.Append('"');
                    Escape(keys[i], sb);
                    sb.Append("\":");
                    Write(nodes[i], sb);
                }
                sb.Append('}');
                break;
            }
            case JSONArray array:
            {
                sb.Append("[ ");
                var nodes = array.NodeList;
                for (int i = 0; i < nodes.Count; i++)
                {
                    if (i > 0) sb.Append(", ");
                    Write(nodes[i], sb);
                }
                sb.Append(" ]");
                break;
            }
            case JSONText text:
                sb.Append('"');
                Escape(text.Value, sb);
                sb.Append('"');
                break;
            // A placeholder stored under key a leaves "a": with nothing after it, which Parse then
            // drops because its token is empty.
            case JSONPlaceholder:
                break;
            // Reached by a JSONPlain, whose output is this bare word without quotes; inside a
            // container it reads back as an ordinary text.
            default:
                sb.Append("JSONNode");
                break;
        }
    }

    /// <summary>Backslash, double quote, line feed, carriage return, tab, backspace and form feed are escaped; everything else is written as it is.</summary>
    private static void Escape(string text, StringBuilder sb)
    {
        // Marks the start of the run not yet copied. For a"b the quote at index 1 flushes a, adds
        // the escape and moves start to 2; the final append copies b. Text with nothing to escape
        // is copied in one append.
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            string? escape = text[i] switch
            {
                '\\' => "\\\\",
                '"' => "\\\"",
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\b' => "\\b",
                '\f' => "\\f",
                _ => null,
            };
            if (escape is null) continue;
            sb.Append(text, start, i - start).Append(escape);
            start = i + 1;
        }
        sb.Append(text, start, text.Length - start);
    }

    /// <summary>
    /// Reads a record text one character at a time. Unquoted scalars become text nodes too;
    /// empty values and empty keys are dropped. The result is the outermost container when every
    /// bracket was closed, the innermost open one otherwise, and null when there is no bracket.
    /// </summary>
    public static JSONNode? Parse(string text)
    {
        var stack = new Stack<JSONNode>();
        JSONNode? current = null;
        var token = new StringBuilder();
        string key = "";
        bool quoted = false;

        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            switch (c)
            {
                // Raw line breaks are skipped even inside quotes; the writer loses none, because
                // it escapes them.
                case '\n':
                case '\r':
                    break;

                case ' ':
                case '\t':
                    if (quoted) token.Append(c);
                    break;

                // Only toggles the state, so quotes never enter the token. Escaped quotes are
                // consumed by the backslash case and do not get here.
                case '"':
                    quoted = !quoted;
                    break;

                case '{':
                case '[':
                    if (quoted) { token.Append(c); break; }
                    // The stack counts the containers already open, so the 512th level is accepted
                    // and the 513th throws.
                    if (stack.Count >= JSONNode.MaxDepth)
                        throw new JSONException($"JSON Parse: Nesting deeper than {JSONNode.MaxDepth} levels");
                    JSONNode container = c == '{' ? new JSONObject() : new JSONArray();
                    stack.Push(container);
                    // The new container is attached to its parent on opening, not on closing. In
                    // an object, one without a key stays detached: Add would otherwise store it
                    // under a random identifier.
                    if (current is not null)
                    {
                        key = key.Trim();
                        if (current is JSONArray) current.Add(container);
                        else if (key.Length > 0) current.Add(key, container);
                    }
                    key = "";
                    token.Clear();
                    current = container;
                    break;

                case '}':
                case ']':
                    if (quoted) { token.Append(c); break; }
                    if (stack.Count == 0) throw new JSONException("JSON Parse: Too many closing brackets");
                    // Popping leaves current on the container being closed, so its last value,
                    // which has no comma after it, still lands there.
                    stack.Pop();
                    if (token.Length > 0) Commit(current, key.Trim(), token);
                    key = "";
                    token.Clear();
                    // After the outermost bracket the stack is empty and current keeps the root,
                    // which becomes the result.
                    if (stack.Count > 0) current = stack.Peek();
                    break;

                case ':':
                    if (quoted) { token.Append(c); break; }
                    key = token.ToString();
                    token.Clear();
                    break;

                case ',':
                    if (quoted) { token.Append(c); break; }
                    // The token is empty after a nested container closes, so the comma behind it
                    // stores nothing.
                    if (token.Length > 0) Commit(current, key, token);
                    key = "";
                    token.Clear();
                    break;

                case '\\':
                    // Steps onto the escaped character so the loop does not interpret it. Outside
                    // quotes both characters are dropped.
                    i++;
                    if (!quoted) break;
                    if (i >= text.Length) throw new JSONException("JSON Parse: The text ends inside an escape");
                    char e = text[i];
                    switch (e)
                    {
                        case 't': token.Append('\t'); break;
                        case 'r': token.Append('\r'); break;
                        case 'n': token.Append('\n'); break;
                        case 'b': token.Append('\b'); break;
                        case 'f': token.Append('\f'); break;
                        case 'u':
                            // Here i is at the u, and the four digits end at i + 4, which must
                            // still be inside the text.
                            if (i + 4 >= text.Length)
                                throw new JSONException("JSON Parse: The text ends inside an escape");
                            if (!ushort.TryParse(text.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var unit))
                                throw new JSONException("JSON Parse: Bad \\u escape \"" + text.Substring(i - 1, 6) + "\"");
                            token.Append((char)unit);
                            i += 4;
                            break;
                        default: token.Append(e); break;
                    }
                    break;

                default:
                    token.Append(c);
                    break;
            }
        }

        if (quoted) throw new JSONException("JSON Parse: Quotation marks seems to be messed up.");
        return current;
    }

    private static void Commit(JSONNode? container, string key, StringBuilder token)
    {
        // Values met before any bracket have no container and are dropped. A repeated key replaces
        // the earlier node in its place, so the last value wins.
        if (container is JSONArray) container.Add(new JSONText(token.ToString()));
        else if (container is not null && key.Length > 0) container.Add(key, new JSONText(token.ToString()));
    }
}
