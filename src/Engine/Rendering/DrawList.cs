namespace DinoHatchery.Engine;

/// <summary>
/// The drawing components (sprites, texts, lines, canvases) of a host's live objects that are
/// active in the tree. Kept up to date as components come and go and objects turn on and off,
/// change parent or die, so a frame's drawing data is built from these instead of a walk over
/// every object. In no particular order: the frame sorts what it draws.
/// </summary>
internal sealed class DrawList
{
    private Component[] _items = new Component[64];
    private int _count;

    public ReadOnlySpan<Component> Items => _items.AsSpan(0, _count);

    /// <summary>Puts a drawing component in, or takes it out, as it now is live on an active object or not.</summary>
    public void Sync(Component c)
    {
        bool listed = c._drawSlot >= 0;
        bool live = !c._destroyed && c.gameObject.activeInHierarchy;
        if (live == listed) return;
        if (live)
        {
            if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
            c._drawSlot = _count;
            _items[_count++] = c;
        }
        else
        {
            int slot = c._drawSlot;
            var last = _items[--_count];
            _items[slot] = last;
            last._drawSlot = slot;
            _items[_count] = null!;
            c._drawSlot = -1;
        }
    }
}
