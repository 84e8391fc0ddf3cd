using System.Globalization;
using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Tweening;
using Pillfall.Engine.UI;
using Pillfall.Game.Ads;
using Pillfall.Game.Configuration;
using Pillfall.Game.Data;
using Pillfall.Game.Online;
using Pillfall.Game.Sound;
using TarvoGame;

namespace Pillfall.Game.Screens;

/// <summary>
/// The home screen's controller: the music, the sound and music switches, the three mode buttons that
/// open the mode panel, and the small buttons (gift, rate, the maker's page, exit).
/// </summary>
public sealed class HomeManager : Component
{
    public const string ExitQuestion = "Do you want to exit game?";

    public Button? spriteSound;
    public Button? spriteMusic;
    public Sprite? s_sound_on;
    public Sprite? s_sound_off;
    public Sprite? s_music_on;
    public Sprite? s_music_off;
    public SceneObject? modePanel;
    public SceneObject? bgModePanel;

    /// <summary>Per mode (EASY, HARD, HARDEST): the line under its button with its unlocked level and best score.</summary>
    public Label?[] textModeInfo = [];

    /// <summary>Buttons that lead to an address; hidden when their address is not set.</summary>
    public SceneObject? buttonRate;
    public SceneObject? buttonPage;

    public HomeLayout? layout;

    private static SoundManager Sound => SoundManager.Instance;

    protected override void Start()
    {
        TarvoAdsManager.Instance.setup();
        if (Sound.IsMusicOn)
        {
            SetImage(spriteMusic, s_music_on);
            Sound.StopAllMusic();
            Sound.PlayMusic("background");
        }
        else
        {
            SetImage(spriteMusic, s_music_off);
        }
        SetImage(spriteSound, Sound.IsSoundOn ? s_sound_on : s_sound_off);
        // A button whose address is not set is left out rather than doing nothing.
        buttonRate?.SetActive(StoreLink.IsPackageId(TarvoConfigs.APP_ID));
        buttonPage?.SetActive(MakerPage.Length > 0);
        // The banner's height is in window pixels; the layout turns it into the panel's units at every size.
        if (layout is not null)
        {
            layout.bannerHeightPixels = TarvoAdsManager.Instance.CalculateBannerRectHeight();
            layout.Apply();
        }
        modePanel?.SetActive(false);
        ShowProgress();
    }

    private string MakerPage => Engine.Settings.Section<AppSettings>().MakerPageUrl;

    /// <summary>Writes each mode's unlocked level and best score under its button.</summary>
    public void ShowProgress()
    {
        for (var i = 0; i < textModeInfo.Length && i < 3; i++)
        {
            if (textModeInfo[i] is not { } label) continue;
            var hard = i + 1;
            var level = LevelManager.ClampUnlocked(DataManager.GetLevelUnlock(hard));
            label.Text = string.Create(CultureInfo.InvariantCulture, $"Level {level}    Best {DataManager.GetBest(hard)}");
        }
    }

    public void onPlayEaseClick() => Play(TYPE_MODE.EASY);

    public void OnPlayHardClick() => Play(TYPE_MODE.HARD);

    public void OnPlayHardestClick() => Play(TYPE_MODE.HARDEST);

    /// <summary>Two bottles side by side: the versus set-up first.</summary>
    public void OnVersusClick()
    {
        Click();
        Engine.Scenes.LoadScene(Versus.VersusManager.SetupScene);
    }

    private void Play(TYPE_MODE mode)
    {
        Click();
        GameFirebaseConfig.TypeMode = mode;
        ShowMode();
    }

    public void ShowMode()
    {
        if (modePanel is null || bgModePanel is null) return;
        var panel = modePanel.GetComponent<PanelMode>();
        // A new opening stops the last grow-in, whose completion would otherwise fill the panel twice.
        panel?.growTween?.Kill();
        modePanel.SetActive(true);
        bgModePanel.Transform.LocalScale = new Vector3(0, 0, 1);
        bgModePanel.SetActive(true);
        var tween = bgModePanel.Transform.TweenScale(Vector3.One, 0.5f);
        tween.OnComplete(() =>
        {
            if (panel is not null && !ReferenceEquals(panel.growTween, tween)) return;
            TarvoAdsManager.Instance.ShowBannerRect();
            PanelMode.Instance.LoadData();
        });
        if (panel is not null) panel.growTween = tween;
    }

    public void onRateClick()
    {
        Click();
        StoreLink.Open(TarvoConfigs.APP_ID);
    }

    public void onMoreClick() => Click();

    public void onExitClick()
    {
        Click();
        // OK ends the game through the engine's shutdown, which saves what the switches wrote.
        Engine.Dialog.Show("Pillfall", ExitQuestion, () => Engine.Lifetime.Quit(), null, withCancel: true);
    }

    public void onSoundClick()
    {
        var sound = Sound;
        if (sound.IsSoundOn)
        {
            sound.PlaySound("click");
            SetImage(spriteSound, s_sound_off);
            sound.SoundOff();
        }
        else
        {
            sound.SoundOn();
            SetImage(spriteSound, s_sound_on);
        }
    }

    public void OnMusicClick()
    {
        Click();
        var sound = Sound;
        if (sound.IsMusicOn)
        {
            SetImage(spriteMusic, s_music_off);
            sound.StopAllMusic();
            sound.MusicOff();
        }
        else
        {
            SetImage(spriteMusic, s_music_on);
            sound.MusicOn();
            sound.PlayMusic("background");
        }
    }

    public void FbClick()
    {
        Click();
        var page = MakerPage;
        if (page.Length > 0) PageLink.Open(Engine, page, PageLink.CouldNotOpenPage);
    }

    public void GiftClick() => TarvoAdsManager.Instance.ShowVideoReward();

    private static void Click()
    {
        var sound = Sound;
        if (sound.IsSoundOn) sound.PlaySound("click");
    }

    private static void SetImage(Button? button, Sprite? sprite)
    {
        if (button?.GetComponent<UiImage>() is { } image) image.Sprite = sprite;
    }
}
