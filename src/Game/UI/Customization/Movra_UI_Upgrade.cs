/*
 * A press raises one level in the player car's upgrade manager, then ShowLevel reads it back into
 * the text. upgradeClass picks both the method called and the level read, so a new kind needs a
 * case in both switches.
 */
using System.Globalization;
using Platform.UI;

namespace Game.UI.Customization;

/// <summary>Raises the engine, handling or brake level by one and shows the level.</summary>
public sealed class Movra_UI_Upgrade : Movra_UI_CustomizationWidget
{
    public enum UpgradeClass { Engine = 0, Handling = 1, Brake = 2 }

    public UpgradeClass upgradeClass;
    public Text? levelText;

    public void OnClick()
    {
        var up = PlayerCustomizer?.UpgradeManager;
        if (up == null) return;
        switch (upgradeClass)
        {
            case UpgradeClass.Engine: up.UpgradeEngine(); break;
            case UpgradeClass.Handling: up.UpgradeHandling(); break;
            case UpgradeClass.Brake: up.UpgradeBrake(); break;
        }
        // Reads the manager again instead of adding one, so the text follows whatever level the
        // manager holds.
        ShowLevel();
    }

    protected override void OnEnable() => ShowLevel();

    public void ShowLevel()
    {
        var up = PlayerCustomizer?.UpgradeManager;
        if (up == null || levelText == null) return;
        // Anything other than Engine or Handling shows the brake level.
        int level = upgradeClass switch { UpgradeClass.Engine => up.EngineLevel, UpgradeClass.Handling => up.HandlingLevel, _ => up.BrakeLevel };
        levelText.Value = level.ToString(CultureInfo.InvariantCulture);
    }
}
