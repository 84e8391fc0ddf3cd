using System.Globalization;
using Pillfall.Engine.UI;
using Pillfall.Game.Ads;
using Pillfall.Game.Sound;
using TarvoGame;

namespace Pillfall.Game.Screens;

/// <summary>
/// The level list of the chosen mode, twenty to a page. It opens on the page holding the highest unlocked
/// level and pages left and right between page 1 and that page.
/// </summary>
public sealed class LevelManager : TarvoSingleton<LevelManager>
{
    public const int MAX_LEVEL = 600;
    public const int NUMBER_LEVEL_IN_PAGE = 20;
    public const int NUMBER_PAGE = 30;

    /// <summary>
    /// The highest unlocked level any screen takes from the store. The game goes on past its last designed
    /// level, so this is far above it; it only keeps the page arithmetic well inside an int.
    /// </summary>
    public const int MAX_UNLOCKED = 99_999;

    public ButtonLevel[] buttonLevels = [];
    public Button? buttonLeft;
    public Button? buttonRight;
    public Label? textPage;
    public Label? textTitle;

    public int curentLevel;
    public int curentPage;
    public int pageLocked;

    /// <summary>A stored unlocked level as the screens use it: at least 1, at most <see cref="MAX_UNLOCKED"/>.</summary>
    public static int ClampUnlocked(int stored) => Math.Clamp(stored, 1, MAX_UNLOCKED);

    public static int PageOf(int level) => (level - 1) / NUMBER_LEVEL_IN_PAGE + 1;

    protected override void Start()
    {
        var run = TarvoExecute.Instance;
        run.LevelUnLock = ClampUnlocked(run.LevelUnLock);
        curentLevel = run.LevelUnLock;
        curentPage = pageLocked = PageOf(curentLevel);
        if (textTitle is not null) textTitle.Text = ModeTitle(run.Hard);
        SetCurrentPage(curentPage);
        TarvoAdsManager.Instance.ShowBanner();
    }

    public static string ModeTitle(int hard) => hard switch
    {
        1 => "EASY MODE",
        2 => "HARD MODE",
        3 => "HARDEST MODE",
        _ => "SELECT LEVEL",
    };

    public void SetCurrentPage(int page)
    {
        buttonLeft?.GameObject.SetActive(page > 1);
        buttonRight?.GameObject.SetActive(page < pageLocked);
        for (var i = 0; i < buttonLevels.Length; i++) buttonLevels[i].SetLevel(NUMBER_LEVEL_IN_PAGE * page + i - 19);
        if (textPage is not null)
            textPage.Text = string.Create(CultureInfo.InvariantCulture, $"Page {page} / {pageLocked}");
    }

    // The arrows are hidden at the ends, but a key or a stray click must not page past them either.
    public bool CanGoLeft => curentPage > 1;

    public bool CanGoRight => curentPage < pageLocked;

    public void OnLeftClick()
    {
        if (!CanGoLeft) return;
        SoundManager.Instance.PlaySound("click");
        curentPage--;
        SetCurrentPage(curentPage);
    }

    public void OnRightClick()
    {
        if (!CanGoRight) return;
        SoundManager.Instance.PlaySound("click");
        curentPage++;
        SetCurrentPage(curentPage);
    }

    public void OnHomeClick()
    {
        SoundManager.Instance.PlaySound("click");
        Engine.Scenes.LoadScene("HomeScene");
    }
}
