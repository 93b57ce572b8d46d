/*
 * Checks that a flipped PauseSwitchRow redraws from what its read delegate returns afterwards, not
 * from the value it tried to write, by giving it a setting that can refuse the change.
 */
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Tests.Framework;

[Collection("Serial")]
public sealed class PauseSwitchRowTests
{
    [Theory]
    [InlineData(true, "ON")]
    [InlineData(false, "OFF")]
    public void A_pressed_switch_shows_the_setting_as_it_came_out(bool settingAccepts, string shown)
    {
        bool setting = false;
        var o = new SceneObject("row");
        var row = o.AddComponent<PauseSwitchRow>();
        row.stateLabel = new SceneObject("state").AddComponent<TextLabel>();
        row.stateMark = new SceneObject("mark").AddComponent<Image>();
        row.onColor = Color.FromBytes(255, 170, 40);
        row.offColor = Color.FromBytes(180, 184, 196);
        row.read = () => setting;
        // A refusing setting drops the write, so read still gives false and the row must stay at
        // OFF with offColor.
        row.write = v => { if (settingAccepts) setting = v; };
        row.Refresh();
        Assert.Equal("OFF", row.stateLabel.text);

        row.Flip();
        Assert.Equal(shown, row.stateLabel.text);
        Assert.Equal(settingAccepts ? row.onColor : row.offColor, row.stateMark.color);
    }
}
