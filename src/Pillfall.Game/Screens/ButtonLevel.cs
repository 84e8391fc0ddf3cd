using System.Globalization;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.PhoneServices.Analytics;
using TarvoGame;

namespace Pillfall.Game.Screens;

/// <summary>One level of the level list: its number on the open or the locked tile; an open one starts that level.</summary>
public sealed class ButtonLevel : Component
{
    public int level;
    public Label? textLevel;
    public UiImage? imageLevel;
    public Sprite? sp_level_on;
    public Sprite? sp_level_off;
    public bool isLocked;

    public void SetLevel(int Count)
    {
        level = Count;
        if (textLevel is not null) textLevel.Text = Count.ToString(CultureInfo.InvariantCulture);
        if (TarvoExecute.Instance.LevelUnLock < level)
        {
            if (imageLevel is not null) imageLevel.Sprite = sp_level_off;
            isLocked = true;
        }
        else
        {
            if (imageLevel is not null) imageLevel.Sprite = sp_level_on;
            isLocked = false;
        }
        PlaceText();
    }

    /// <summary>A locked level's number sits higher, over its padlock; the layout calls this after sizing.</summary>
    public void PlaceText()
    {
        if (textLevel is null) return;
        textLevel.Color = isLocked ? new Color(150, 158, 196) : Color.White;
        var tile = GetComponent<UiRect>();
        var lift = isLocked && tile is not null ? tile.Size.Y * 0.14f : 0;
        textLevel.Transform.LocalPosition = new System.Numerics.Vector3(0, lift, 0);
    }

    public void OnClickButton()
    {
        // Levels start at 1: a button that somehow shows less does nothing, like a locked one.
        if (isLocked || level < 1) return;
        TarvoExecute.Instance.Level = level;
        AnalyticsClient.For(Engine).LogEvent("play_level", level.ToString(CultureInfo.InvariantCulture));
        Engine.Scenes.LoadScene("GameScene");
    }
}
