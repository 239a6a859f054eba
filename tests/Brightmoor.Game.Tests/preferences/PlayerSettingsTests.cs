/*
 * Tests which key or button name a prompt shows for an action, and the copy of the settings that a
 * bot plays with. Glyph picks the binding list by the device used last and falls back to the
 * keyboard when the pad has none.
 */
using Brightmoor.Game.Preferences;
using Brightmoor.Platform.Input;

namespace Brightmoor.Game.Tests;

public sealed class PlayerSettingsTests
{
    [Theory]
    [InlineData(GameAction.Pause, InputDevice.Keyboard, "Esc")]
    [InlineData(GameAction.Pause, InputDevice.Pointer, "Esc")]
    [InlineData(GameAction.Pause, InputDevice.Gamepad, "Start")]
    [InlineData(GameAction.Fire, InputDevice.Gamepad, "A")]
    [InlineData(GameAction.Fire, InputDevice.Keyboard, "Space")]
    // Nothing on the pad: the key it has.
    [InlineData(GameAction.Mute, InputDevice.Gamepad, "M")]
    public void A_prompt_shows_the_binding_of_the_device_used_last(GameAction action, InputDevice device, string glyph) =>
        Assert.Equal(glyph, new PlayerSettings().Glyph(action, device));

    [Fact]
    public void A_prompt_follows_a_rebinding_and_a_bot_plays_with_the_default_aim_fire_and_bindings()
    {
        var mine = new PlayerSettings { Aim = AimMode.Pointer, AimSensitivity = 3f, ToggleFire = true, AutoFire = true, MusicVolume = 10 };
        // Keyboard and pad bindings are separate tables, so each is changed on its own and read
        // back through its own device.
        mine.Bindings[GameAction.Pause] = [Key.D0];
        mine.PadBindings[GameAction.Pause] = [PadButton.DPadDown];
        Assert.Equal(("0", "D-pad down"), (mine.Glyph(GameAction.Pause, InputDevice.Keyboard), mine.Glyph(GameAction.Pause, InputDevice.Gamepad)));

        var bot = mine.WithDefaultPlay();
        // Only what affects play returns to the defaults; the music volume of 10 stays.
        Assert.Equal((AimMode.Drag, 1f, false, false, 10), (bot.Aim, bot.AimSensitivity, bot.ToggleFire, bot.AutoFire, bot.MusicVolume));
        Assert.Equal(("Esc", "Start"), (bot.Glyph(GameAction.Pause, InputDevice.Keyboard), bot.Glyph(GameAction.Pause, InputDevice.Gamepad)));
        // The bot's settings are a separate object, so the player's own choices remain as they
        // were.
        Assert.Equal(AimMode.Pointer, mine.Aim);
    }
}
