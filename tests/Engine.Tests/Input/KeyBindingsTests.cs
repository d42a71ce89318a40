/*
 * Pins down the rules for giving keys to actions, each of which has two slots, 0 and 1. TryBind is
 * checked row by row for its result, the holder it names, the key left in the slot and the change
 * event. The other tests follow a changed map into input queries and through Format and TryParse,
 * and check that unusable text brings back the defaults. Each test makes its own KeyBindings, so
 * no binding carries over.
 */
using Engine.Input;

namespace Engine.Tests.Input;

/// <summary>The keyboard map: one key does one thing, the console's and menus' keys stay theirs, and the saved text reads back or falls back whole.</summary>
public sealed class KeyBindingsTests
{
    /// <summary>
    /// Each row is action, slot, key, result and the action already holding the key. Escape shows
    /// how slots count: Pause has it in slot 0, so binding it there again is Unchanged, but in slot
    /// 1 it is Taken, with Pause itself as holder. Key.None may empty slot 1 but not slot 0, so an
    /// action keeps its first key.
    /// </summary>
    public static TheoryData<InputAction, int, Key, BindResult, InputAction?> Binds => new()
    {
        { InputAction.SteerUp, 0, Key.I, BindResult.Bound, null },
        { InputAction.SteerUp, 1, Key.W, BindResult.Taken, InputAction.SteerUp },
        { InputAction.SteerUp, 0, Key.M, BindResult.Taken, InputAction.Sound },
        { InputAction.Pause, 1, Key.Escape, BindResult.Taken, InputAction.Pause },
        { InputAction.Pause, 0, Key.Escape, BindResult.Unchanged, null },
        { InputAction.Sound, 1, Key.BackQuote, BindResult.Reserved, null },
        { InputAction.Sound, 0, Key.Enter, BindResult.Reserved, null },
        { InputAction.SteerLeft, 1, Key.None, BindResult.Bound, null },
        { InputAction.SteerLeft, 0, Key.None, BindResult.Reserved, null },
    };

    [Theory]
    [MemberData(nameof(Binds))]
    public void A_key_is_bound_only_when_no_action_holds_it_and_it_is_not_kept(InputAction action, int slot, Key key, BindResult expected, InputAction? holder)
    {
        var keys = new KeyBindings();
        int changes = 0;
        keys.Changed += () => changes++;
        var result = keys.TryBind(action, slot, key, out var holds);
        Assert.Equal(expected, result);
        Assert.Equal(holder, holds);
        // Any result but Bound must leave the slot at its default.
        Assert.Equal(result == BindResult.Bound ? key : KeyBindings.Default(action, slot), keys.Get(action, slot));
        // The event fires once for a real change and stays silent for Unchanged as well as for
        // refusals.
        Assert.Equal(result == BindResult.Bound ? 1 : 0, changes);
    }

    [Fact]
    public void A_bound_key_steers_in_place_of_the_old_and_the_map_reads_back_from_its_text()
    {
        var keys = new KeyBindings();
        var input = new InputState();
        Assert.Equal(BindResult.Bound, keys.TryBind(InputAction.SteerUp, 0, Key.I, out _));
        Assert.Equal(BindResult.Bound, keys.TryBind(InputAction.SteerUp, 1, Key.None, out _));
        input.SetKey(Key.I, true);
        Assert.True(keys.IsHeld(input, InputAction.SteerUp));
        Assert.True(keys.WasPressed(input, InputAction.SteerUp));
        input.SetKey(Key.I, false);
        // W and Up are both down now, so a leftover default in either slot would show as held.
        input.SetKey(Key.W, true);
        input.SetKey(Key.Up, true);
        Assert.False(keys.IsHeld(input, InputAction.SteerUp));

        // Format writes just the actions that differ from their defaults, which is why one entry
        // appears here and a reset map gives empty text below.
        Assert.Equal("SteerUp=I,None", keys.Format());
        var again = new KeyBindings();
        Assert.True(again.TryParse(keys.Format(), out var problem), problem);
        Assert.Equal(Key.I, again.Get(InputAction.SteerUp, 0));
        Assert.Equal(Key.None, again.Get(InputAction.SteerUp, 1));
        again.Reset();
        Assert.True(again.IsDefault);
        Assert.Equal("", again.Format());
    }

    /// <summary>
    /// In the first row M clashes with Sound's default, though Sound is not mentioned in the text,
    /// so the check covers the whole resulting map. The row with 65 matters because plain enum
    /// parsing in .NET accepts numbers.
    /// </summary>
    [Theory]
    [InlineData("SteerUp=M,Up", "M is given to two actions")]
    [InlineData("Jump=Space,None", "names no action")]
    [InlineData("SteerUp=Q", "does not give two keys")]
    [InlineData("SteerUp=None,Q", "does not give two keys")]
    [InlineData("SteerUp=Banana,Up", "does not give two keys")]
    [InlineData("SteerUp=65,Up", "does not give two keys")]
    [InlineData("Pause=BackQuote,None", "kept for the game")]
    public void A_map_it_cannot_use_leaves_every_key_at_its_default(string text, string why)
    {
        var keys = new KeyBindings();
        // This bind must not survive: a failed parse returns the map to its defaults and does not
        // keep what was there before.
        keys.TryBind(InputAction.SteerDown, 0, Key.K, out _);
        Assert.False(keys.TryParse(text, out var problem));
        Assert.Contains(why, problem);
        Assert.True(keys.IsDefault);
    }
}
