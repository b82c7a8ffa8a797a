using System.Globalization;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;

namespace Sizzle.Content.Scenes.LevelSelect;

/// <summary>
/// The level select: every level the player may pick (each one completed and the one after the
/// furthest), a page of tiles at a time, each with its number, best stars and best score. The
/// rest of the page shows the levels still to come, locked: a tap on one plays nothing and only
/// shakes its padlock. A tap on an open tile plays that level; the menu's PLAY is left as it is.
/// </summary>
public sealed class LevelSelectMenu : Behaviour
{
    public const int TilesPerPage = 12;

    public SceneObject? panel;
    public LevelTile[] tiles = Array.Empty<LevelTile>();
    public Button? buttonPrevious, buttonNext, buttonClose;

    /// <summary>The menu's "Levels" button that opens this panel.</summary>
    public Button? entrance;
    public Text? pageLabel;

    public int page { get; private set; }

    public bool IsOpen => panel is not null && panel.ActiveSelf;

    // Esc closes the panel, as BACK does, and nothing else.
    private IDisposable? closeKey;

    protected override void OnEnable()
    {
        if (Host is null) return;
        closeKey = Host.KeyCommands.Add(Sizzle.Engine.Input.Key.Escape, () =>
        {
            if (!IsOpen) return false;
            panel!.SetActive(false);
            return true;
        });
    }

    protected override void OnDisable()
    {
        closeKey?.Dispose();
        closeKey = null;
    }

    /// <summary>Connects the controls; the builder calls it once they are all set.</summary>
    public void Wire()
    {
        for (int i = 0; i < tiles.Length; i++)
        {
            LevelTile tile = tiles[i];
            tile.button?.OnClick.AddListener(() =>
            {
                if (tile.locked) tile.ShakeLock();
                else Play(tile.level);
            });
        }
        buttonPrevious?.OnClick.AddListener(() => ShowPage(page - 1));
        buttonNext?.OnClick.AddListener(() => ShowPage(page + 1));
        buttonClose?.OnClick.AddListener(() => panel?.SetActive(false));
    }

    public void Open()
    {
        if (panel is null) return;
        panel.SetActive(true);
        // Open on the page of the furthest level, where the player most likely goes on.
        ShowPage((Math.Min(LevelsOpen, int.MaxValue - 1) - 1) / TilesPerPage);
    }

    private static User? Player => global::Global.Instance.gameMain.user;

    private static int LevelsOpen => Math.Max(1, Player?.levelsOpen ?? 1);

    private int Pages => (LevelsOpen - 1) / TilesPerPage + 1;

    public void ShowPage(int wanted)
    {
        page = Math.Clamp(wanted, 0, Pages - 1);
        User? user = Player;
        for (int i = 0; i < tiles.Length; i++)
        {
            long number = (long)page * TilesPerPage + i + 1;
            LevelTile tile = tiles[i];
            tile.SceneObject.SetActive(number <= int.MaxValue);
            if (number > int.MaxValue) continue;
            tile.level = (int)number;
            if (number > LevelsOpen)
            {
                tile.ShowLocked();
                continue;
            }
            (int stars, int score) = user?.GetBest(tile.level) ?? (0, 0);
            tile.Show(stars, score, completed: tile.level <= (user?.levelReached ?? 0));
            if (Host is not null) tile.ShowPhoto(PlatePhotos.Find(Host.DataFolder, tile.level));
        }
        buttonPrevious?.SceneObject.SetActive(page > 0);
        buttonNext?.SceneObject.SetActive(page < Pages - 1);
        if (pageLabel is not null) pageLabel.Value = Pages > 1 ? $"{page + 1} / {Pages}" : string.Empty;
    }

    private void Play(int level)
    {
        if (level < 1 || level > LevelsOpen) return;
        panel?.SetActive(false);
        global::Global.Instance.gameMain.GoToLevel(level);
    }
}

/// <summary>One level's tile: its number, three stars lit up to the best, the best score, and a slot for the level's plating photo.</summary>
public sealed class LevelTile : Behaviour
{
    public int level;
    public Button? button;
    public Text? number, score;
    public Image?[] stars = Array.Empty<Image?>();

    /// <summary>Where the level's best plating photo shows; a soft plate-coloured spot while there is none.</summary>
    public Image? photo;

    /// <summary>The padlock shown over a level not reached yet.</summary>
    public SceneObject? lockMark;

    /// <summary>The level is not reached yet: the tile shows a padlock, greyed, and a press only shakes the padlock.</summary>
    public bool locked { get; private set; }

    /// <summary>Seconds the padlock shakes for after a press.</summary>
    public const float ShakeTime = 0.45f;

    private static readonly Sizzle.Engine.Mathematics.Color LockedLook = new(0.78f, 0.78f, 0.78f, 0.5f);

    private Sprite? placeholder;
    private Sizzle.Engine.Mathematics.Color normalLook, highlightedLook, pressedLook;
    private bool looksKept;

    public void ShowLocked()
    {
        locked = true;
        // Still pressable, so the finger gets an answer, but greyed as a level out of reach.
        KeepLooks();
        if (button is not null)
        {
            button.Interactable = true;
            button.NormalColor = button.HighlightedColor = LockedLook;
            button.PressedColor = LockedLook * new Sizzle.Engine.Mathematics.Color(0.85f, 0.85f, 0.85f, 1f);
        }
        lockMark?.SetActive(true);
        if (number is not null) number.Value = level.ToString(CultureInfo.InvariantCulture);
        if (score is not null) score.Value = string.Empty;
        ShowPhoto(null);
        if (photo is not null) photo.Color = photo.Color.WithAlpha(0f);
        foreach (Image? star in stars)
        {
            if (star is not null) star.Color = star.Color.WithAlpha(0f);
        }
    }

    public void ShowPhoto(Picture? picture)
    {
        if (photo is null) return;
        placeholder ??= photo.Sprite;
        photo.Sprite = picture is null ? placeholder : new Sprite(picture);
        photo.Color = picture is null ? new Sizzle.Engine.Mathematics.Color(0.95f, 0.65f, 0.35f, 0.35f) : Sizzle.Engine.Mathematics.Color.White;
    }

    public void Show(int bestStars, int bestScore, bool completed)
    {
        locked = false;
        KeepLooks();
        if (button is not null)
        {
            button.Interactable = true;
            button.NormalColor = normalLook;
            button.HighlightedColor = highlightedLook;
            button.PressedColor = pressedLook;
        }
        lockMark?.SetActive(false);
        if (number is not null) number.Value = level.ToString(CultureInfo.InvariantCulture);
        if (score is not null) score.Value = completed ? bestScore.ToString("N0", CultureInfo.InvariantCulture) : "NEW";
        for (int i = 0; i < stars.Length; i++)
        {
            if (stars[i] is { } star) star.Color = i < bestStars ? Sizzle.Engine.Mathematics.Color.White : new Sizzle.Engine.Mathematics.Color(0.55f, 0.45f, 0.4f, 0.35f);
        }
    }

    /// <summary>The padlock wags side to side, dying away, as a "not yet" to the press.</summary>
    public void ShakeLock()
    {
        if (lockMark is null) return;
        Transform t = lockMark.Transform;
        Sizzle.Engine.Tweening.Tween.Value(lockMark, 0f, 1f, ShakeTime,
                k => t.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, 18f * MathF.Sin(k * MathF.PI * 6f) * (1f - k)))
            .SetEase(Sizzle.Engine.Tweening.Ease.Linear);
    }

    private void KeepLooks()
    {
        if (looksKept || button is null) return;
        looksKept = true;
        normalLook = button.NormalColor;
        highlightedLook = button.HighlightedColor;
        pressedLook = button.PressedColor;
    }
}
