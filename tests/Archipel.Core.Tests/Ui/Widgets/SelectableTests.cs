/*
 * Checks the rules of the interactive widgets, namely button, slider, dropdown and input field, by
 * calling them directly on bare scene objects with no canvas or pointer. The common pattern is to
 * attach a listener that records calls, drive the widget, and compare both its state and the
 * recorded events. Which values are reported matters as much as the final value, so the order of
 * the calls within a test is part of what it checks. Listener failures are read from the inherited
 * error log.
 */
using Archipel.Platform;
using Archipel.Ui.Widgets;

namespace Archipel.Tests.Ui.Widgets;

public sealed class SelectableTests : SceneTest
{
    public enum Blocker
    {
        None,
        NotInteractable,
        ObjectInactive,
        ParentInactive,
        GroupNotInteractable,
        Destroyed,
    }

    [Theory]
    [InlineData(Blocker.None, true)]
    [InlineData(Blocker.NotInteractable, false)]
    [InlineData(Blocker.ObjectInactive, false)]
    [InlineData(Blocker.ParentInactive, false)]
    [InlineData(Blocker.GroupNotInteractable, false)]
    [InlineData(Blocker.Destroyed, false)]
    public void ButtonClicksOnlyWhenItCanBeOperated(Blocker blocker, bool clicks)
    {
        var panel = new SceneObject("Panel");
        var obj = new SceneObject("Button", panel);
        var button = obj.AddComponent<Button>();
        // The group sits on the parent, so its case shows that a button also obeys groups above it
        // and not just its own flag.
        var group = panel.AddComponent<AlphaGroup>();
        var clicked = 0;
        button.OnClick.AddListener(() => clicked++);

        switch (blocker)
        {
            case Blocker.NotInteractable: button.Interactable = false; break;
            case Blocker.ObjectInactive: obj.SetActive(false); break;
            case Blocker.ParentInactive: panel.SetActive(false); break;
            case Blocker.GroupNotInteractable: group.Interactable = false; break;
            case Blocker.Destroyed: obj.Destroy(); break;
        }

        // The return value and the listener must agree: true means that the listeners ran once,
        // and false that none did, even for a component whose object is already destroyed.
        Assert.Equal(clicks, button.Click());
        Assert.Equal(clicks ? 1 : 0, clicked);
    }

    [Fact]
    public void AFailingClickListenerIsReportedAndTheNextStillRuns()
    {
        var button = new SceneObject("Button").AddComponent<Button>();
        var ran = false;
        // The failing listener is added first so that it runs first; otherwise the second one
        // would pass without showing that the failure was contained.
        button.OnClick.AddListener(() => throw new InvalidOperationException("handler broke"));
        button.OnClick.AddListener(() => ran = true);

        Assert.True(button.Click());
        Assert.True(ran);
        Assert.Contains(Errors, e => e.Contains("handler broke", StringComparison.Ordinal));
    }

    [Fact]
    public void CopiesOfWidgetsDoNotShareListenersOrOptions()
    {
        // The listener and the options are set before copying, so whatever the copy shares with
        // its template would show up in the counts below.
        var template = SceneObject.CreateTemplate("Row");
        var button = template.AddComponent<Button>();
        var dropdown = template.AddComponent<Dropdown>();
        dropdown.SetOptions([new DropdownOption("A"), new DropdownOption("B")]);
        var original = 0;
        button.OnClick.AddListener(() => original++);

        var copy = SceneObject.Instantiate(template);
        copy.GetComponent<Button>()!.Click();
        copy.GetComponent<Dropdown>()!.AddOptions([new DropdownOption("C")]);

        // Clicking the copy does not reach the template's listener, and the option added to the
        // copy leaves the template with its two.
        Assert.Equal(0, original);
        Assert.Equal(2, dropdown.Options.Count);
        Assert.Equal(3, copy.GetComponent<Dropdown>()!.Options.Count);
    }

    /// <summary>
    /// Whole numbers round halves to the even neighbour, so 2.5 becomes 2 and 3.5 becomes 4. With a
    /// maximum of 10.5 the value 10.5 becomes 10, which stays in range where 11 would not. When the
    /// limits are crossed, as with 5 and 1, the minimum wins.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, false, 2.5f, 2.5f)]
    [InlineData(0f, 10f, true, 2.5f, 2f)]
    [InlineData(0f, 10f, true, 3.5f, 4f)]
    [InlineData(0f, 10.5f, true, 10.5f, 10f)]
    [InlineData(5f, 1f, false, 3f, 5f)]
    public void SliderKeepsItsValueInRange(float min, float max, bool whole, float set, float expected)
    {
        var slider = new SceneObject("Slider").AddComponent<Slider>();
        slider.MaxValue = max;
        slider.MinValue = min;
        slider.WholeNumbers = whole;
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void SliderNotifiesOnlyRealChanges()
    {
        var slider = new SceneObject("Slider").AddComponent<Slider>();
        slider.MaxValue = 10f;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        slider.Value = 8f;
        slider.Value = 8f;
        // Neither the repeated 8 nor NaN raises an event, and the 9 after them is set silently, so
        // it must not appear in the list.
        slider.Value = float.NaN;
        slider.SetValueWithoutNotify(9f);
        // Lowering the maximum pulls the silent 9 down to 4, which is a real change and is
        // reported. Half of the range 0 to 4 then gives the final 2.
        slider.MaxValue = 4f;
        slider.NormalizedValue = 0.5f;

        Assert.Equal([8f, 4f, 2f], seen);
    }

    /// <summary>
    /// An index past the end goes to the last option and a negative one to the first. With no
    /// options the index is 0 but points at nothing, so Selected is null.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 1)]
    [InlineData(3, 5, 2)]
    [InlineData(3, -1, 0)]
    [InlineData(0, 2, 0)]
    public void DropdownIndexStaysInsideTheOptions(int count, int set, int expected)
    {
        var dropdown = new SceneObject("Dropdown").AddComponent<Dropdown>();
        dropdown.SetOptions(Enumerable.Range(0, count).Select(i => new DropdownOption("Option " + i)));
        dropdown.Value = set;
        Assert.Equal(expected, dropdown.Value);
        Assert.Equal(count == 0 ? null : "Option " + expected, dropdown.Selected?.Text);
    }

    [Fact]
    public void DropdownShrinkingItsOptionsPullsTheIndexBackAndChoosingNeedsAnOpenList()
    {
        var dropdown = new SceneObject("Dropdown").AddComponent<Dropdown>();
        dropdown.SetOptions([new DropdownOption("A"), new DropdownOption("B"), new DropdownOption("C")]);
        dropdown.Value = 2;
        var seen = new List<int>();
        // The listener is added after the index is set to 2, so only the later changes are
        // recorded.
        dropdown.OnValueChanged.AddListener(seen.Add);

        // Two options are left, so index 2 falls back to 1 and is reported.
        dropdown.SetOptions([new DropdownOption("A"), new DropdownOption("B")]);
        // The list is closed, so this choice is ignored. The same call after Show selects 0 and
        // closes the list again.
        dropdown.Choose(0);
        Assert.True(dropdown.Show());
        dropdown.Choose(0);

        Assert.Equal([1, 0], seen);
        Assert.False(dropdown.IsExpanded);
    }

    [Fact]
    public void InputFieldTakesTypingOnlyWhileFocusedAndKeepsItsLimit()
    {
        var obj = new SceneObject("Input");
        var input = obj.AddComponent<InputField>();
        input.CharacterLimit = 4;
        var changes = new List<string>();
        var ends = new List<string>();
        input.OnValueChanged.AddListener(changes.Add);
        input.OnEndEdit.AddListener(ends.Add);

        input.Type("ignored");
        Assert.True(input.Focus());
        // The whole string arrives as one change: the line break is dropped and the limit of 4
        // stops it at "abcd".
        input.Type("ab\ncd😀ef");
        input.Backspace();
        // Deactivating the object ends the edit as losing focus would: the end event carries the
        // current text once, and the field is no longer focused.
        obj.SetActive(false);

        Assert.Equal(["abcd", "abc"], changes);
        Assert.Equal(["abc"], ends);
        Assert.False(input.IsFocused);
    }

    [Fact]
    public void InputFieldLimitNeverSplitsACharacter()
    {
        var input = new SceneObject("Input").AddComponent<InputField>();
        input.Text = "a😀b";
        // The limit counts whole characters and also trims text that is already there. The emoji
        // takes two UTF-16 units but counts as one, so "a😀" fits a limit of 2 although its string
        // length is 3.
        input.CharacterLimit = 2;
        Assert.Equal("a😀", input.Text);

        input.Focus();
        // Backspace has to remove both units of the emoji at once, or half a surrogate pair would
        // be left behind.
        input.Backspace();
        Assert.Equal("a", input.Text);
    }
}
