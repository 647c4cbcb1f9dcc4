/*
 * Checks the table that maps game actions to keyboard keys. The tests change bindings through Bind
 * or ApplyNames and read them back in both directions, with KeyOf from action to key and ActionOf
 * from key to action. Pad and mouse keys sit beside the table: they lead to an action but cannot
 * be reassigned. Each test makes its own KeyBindings and so starts from the defaults.
 */
using TopCover.Input;
using TopCover.Platform.Input;

namespace TopCover.Tests.Input;

public sealed class KeyBindingsTests
{
    [Fact]
    public void A_key_taken_from_another_action_gives_that_action_the_old_key_so_no_key_does_two_things()
    {
        var bindings = new KeyBindings();

        Assert.True(bindings.Bind(KeyAction.MachineGun, InputKey.E));

        // MachineGun starts on Space and Missile on E. Giving E to MachineGun hands the freed
        // Space to Missile, so the two swap and neither is left without a key.
        Assert.Equal(InputKey.E, bindings.KeyOf(KeyAction.MachineGun));
        Assert.Equal(InputKey.Space, bindings.KeyOf(KeyAction.Missile));
        Assert.Equal(KeyAction.MachineGun, bindings.ActionOf(InputKey.E));
        Assert.Equal(KeyAction.Missile, bindings.ActionOf(InputKey.Space));
        // HashSet.Add returns false for a key already present, which exposes two actions sharing
        // one.
        var keys = new HashSet<InputKey>();
        foreach (var action in KeyBindings.AllActions)
            Assert.True(keys.Add(bindings.KeyOf(action)), $"{bindings.KeyOf(action)} is bound twice");
    }

    [Theory]
    [InlineData(InputKey.GamepadRightTrigger, KeyAction.MachineGun)]
    [InlineData(InputKey.GamepadFaceDown, KeyAction.Missile)]
    [InlineData(InputKey.SecondaryPointer, KeyAction.Missile)]
    [InlineData(InputKey.GamepadStart, KeyAction.Settings)]
    public void The_pad_and_the_mouse_keep_their_actions_and_cannot_be_bound(InputKey key, KeyAction action)
    {
        var bindings = new KeyBindings();

        Assert.False(bindings.Bind(KeyAction.Infrared, key));
        Assert.False(bindings.Bind(KeyAction.Infrared, InputKey.GamepadDpadUp));
        // Rebinding the action to F9 adds a keyboard way in without cutting off the pad or mouse
        // key, so ActionOf gives the same action for both.
        bindings.Bind(action, InputKey.F9);

        Assert.Equal(InputKey.I, bindings.KeyOf(KeyAction.Infrared));
        Assert.Equal(action, bindings.ActionOf(key));
        Assert.Equal(action, bindings.ActionOf(InputKey.F9));
    }

    [Fact]
    public void Names_from_a_file_replace_the_defaults_and_what_is_not_known_is_listed_and_left_out()
    {
        var saved = new KeyBindings();
        saved.Bind(KeyAction.ZoomX2, InputKey.Q);
        saved.Bind(KeyAction.Settings, InputKey.F1);
        var names = saved.ToNames();
        // Three kinds of bad entry: an unknown action, an unknown key for a known action, and a
        // real key that may not be bound.
        names["Jump"] = "J";
        names[nameof(KeyAction.Restart)] = "NoSuchKey";
        names[nameof(KeyAction.Infrared)] = nameof(InputKey.GamepadFaceUp);

        var loaded = new KeyBindings();
        var ignored = loaded.ApplyNames(names);

        // The ignored entries are sorted before comparing, so the test does not depend on the
        // order in which ApplyNames reports them.
        Assert.Equal(["Infrared=GamepadFaceUp", "Jump=J", "Restart=NoSuchKey"], ignored.Order(StringComparer.Ordinal));
        Assert.Equal(InputKey.Q, loaded.KeyOf(KeyAction.ZoomX2));
        Assert.Equal(InputKey.F1, loaded.KeyOf(KeyAction.Settings));
        // A rejected entry leaves the default in place: Restart keeps R and Infrared keeps I.
        Assert.Equal(InputKey.R, loaded.KeyOf(KeyAction.Restart));
        Assert.Equal(InputKey.I, loaded.KeyOf(KeyAction.Infrared));
        // Settings moved to F1, which no other action held, so there was nothing to swap and
        // Escape ends up unbound.
        Assert.Null(loaded.ActionOf(InputKey.Escape));
    }

    [Theory]
    [InlineData(InputKey.Escape, "ESC")]
    [InlineData(InputKey.Space, "SPACE")]
    [InlineData(InputKey.One, "1")]
    [InlineData(InputKey.LeftControl, "L CTRL")]
    [InlineData(InputKey.F11, "F11")]
    [InlineData(InputKey.Slash, "/")]
    public void Keys_are_named_as_a_keyboard_labels_them(InputKey key, string name) => Assert.Equal(name, KeyBindings.NameOf(key));
}
