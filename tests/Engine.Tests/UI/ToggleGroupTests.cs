/*
 * Checks that a toggle group keeps its tabs exclusive and notifies in a fixed order. Tabs builds
 * four switches in one group and writes their events and the group's own into a single list, so a
 * test can compare the order across all of them. Tests then tap a tab or set it by code and look
 * at both the list and the lit states.
 */
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Engine.Tests;

public class ToggleGroupTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>Four tabs side by side, 200 wide, at x = -300, -100, 100, 300; the first one lit.</summary>
    private static (ToggleGroup Group, Toggle[] Tabs, List<string> Seen) Tabs()
    {
        var canvas = Pointer.MakeCanvas();
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        var seen = new List<string>();
        var tabs = new Toggle[4];
        for (int i = 0; i < 4; i++)
        {
            tabs[i] = ControlFactory.Switch(canvas.transform, "tab" + i, new Vector2(190, 90), new Vector2(-300 + 200 * i, 0), i == 0);
            // The first tab joins an empty group and may stay lit. Listeners are added after
            // joining, so nothing from the setup lands in seen.
            tabs[i].group = group;
            // Each listener needs its own copy of the index, since i has moved on by the time it
            // is called.
            int index = i;
            tabs[i].onValueChanged.AddListener(on => seen.Add($"{index}:{(on ? "on" : "off")}"));
        }
        group.onActiveChanged.AddListener(t => seen.Add("group:" + Array.IndexOf(tabs, t)));
        return (group, tabs, seen);
    }

    [Fact]
    public void A_click_lights_one_tab_and_puts_the_lit_one_out_with_one_group_notification()
    {
        var (group, tabs, seen) = Tabs();
        // Tab i is centred at -300 + 200 * i, so x = 100 is tab 2.
        _t.Tap(Pointer.At(100, 0));
        Assert.Equal([false, false, true, false], tabs.Select(t => t.isOn));
        // The old tab goes off before the new one tells its listeners, so they see the group as it now is.
        Assert.Equal(["0:off", "2:on", "group:2"], seen);
        Assert.Same(tabs[2], group.ActiveToggle());
    }

    [Fact]
    public void A_click_on_the_lit_tab_keeps_it_lit_and_tells_nobody()
    {
        var (_, tabs, seen) = Tabs();
        _t.Tap(Pointer.At(-300, 0));
        Assert.True(tabs[0].isOn);
        Assert.Empty(seen);
    }

    [Fact]
    public void Setting_a_tab_on_in_code_also_puts_the_others_out_and_a_silent_set_tells_nobody()
    {
        var (group, tabs, seen) = Tabs();
        tabs[3].isOn = true;
        Assert.Equal(["0:off", "3:on", "group:3"], seen);
        seen.Clear();
        // The silent set still puts tab 3 out: silence applies to the listeners, not to the rule
        // that one tab is lit.
        tabs[1].SetIsOnWithoutNotify(true);
        Assert.Equal([false, true, false, false], tabs.Select(t => t.isOn));
        Assert.Empty(seen);
        Assert.Same(tabs[1], group.ActiveToggle());
    }

    [Fact]
    public void A_group_that_allows_it_can_have_none_on_and_a_toggle_joining_lit_goes_out()
    {
        var (group, tabs, _) = Tabs();
        group.allowSwitchOff = true;
        _t.Tap(Pointer.At(-300, 0));
        Assert.False(group.AnyTogglesOn());

        tabs[2].isOn = true;
        var late = ControlFactory.Switch(tabs[0].transform.parent!, "late", new Vector2(100, 50), new Vector2(0, 300), true);
        // Tab 2 is already lit, so the newcomer gives way and not the other way round.
        late.group = group;
        Assert.False(late.isOn);
        Assert.Same(tabs[2], group.ActiveToggle());
    }
}
