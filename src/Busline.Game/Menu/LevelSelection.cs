/*
 * Lays out the level buttons from one stored number and records which level the player picks.
 * OnEnable reads that progress for the current mode, locks every button, then opens those up to
 * the progress and highlights the current one. LoadLevel moves the highlight and writes the choice
 * to GameStat.levelId, which LoadScene later reads to report the event and load the level scene.
 * Level indices count from 0 throughout; only the number texts and the event name add one.
 */
using System.Collections;
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Store;
using Busline.Engine.UI;
using Busline.Game.Audio;
using Busline.Game.State;

namespace Busline.Game.Menu;

/// <summary>
/// The level list of a mission mode: fifteen buttons laid out as cleared, current or locked from the
/// mode's stored progress, the current one pre-selected and scrolled into view. Opening the screen
/// rebuilds it from the store, so a level finished since the last visit shows at once.
/// <para>Children of each level button: 0 unlocked look, 1 lock look, 2 selection highlight,
/// 3 number text, 4 (untouched), 5 status text, 6 shown for locked levels and the current one.</para>
/// </summary>
public sealed class LevelSelection : Component
{
    public const int LevelCount = 15;
    public const string LockedText = "Locked";
    public const string ClearText = "Clear";
    public const string UnlockedText = "Unlocked";
    public const string SelectedText = "Selected";
    public const float SelectedScale = 1.2f;
    /// <summary>
    /// Same stored step as in DailyRewardPanel; the two strings must stay equal.
    /// </summary>
    public const string GuidanceKey = "FirestTimeCheckReward";

    private static readonly Vector3 NormalSize = Vector3.One;
    private static readonly Vector3 SelectedSize = new(SelectedScale, SelectedScale, 1f);
    private static readonly string[] NumberTexts = BuildNumbers();

    public GameObject? levels;
    public GameObject? tuto;
    public ScrollRect? scrollRect;
    /// <summary>
    /// Scroll position for each level, indexed like the buttons; Move does nothing for a level
    /// without an entry.
    /// </summary>
    public float[] value = Array.Empty<float>();
    public string currentModePref = "TotalLevels";
    public string[] analyticsEvent = { "CitySelectLevel", "OffroadSelectLevel", "FreeMode" };

    /// <summary>The progress read when the screen last opened.</summary>
    public int progress { get; private set; }

    protected override void OnEnable()
    {
        int mode = GameStat.instance?.modeId ?? 0;
        // A mode other than 0 or 1 keeps whatever key currentModePref already holds.
        if (mode == 0) currentModePref = "TotalLevels";
        else if (mode == 1) currentModePref = "TotalLevelsOffRoad";

        // The number serves both as the count of cleared levels and as the index of the current
        // one. With 3 stored, buttons 0 to 2 read Clear, button 3 is current and buttons 4 to 14
        // stay locked.
        int p = Prefs.GetInt(currentModePref);
        progress = p;
        StartRoutine(Move(p));

        // Every button is first put back to the locked look, because the screen may still show an
        // earlier visit or another mode's progress.
        for (int i = 0; i < LevelCount; i++)
        {
            var b = Level(i);
            if (b == null) continue;
            SetInteractable(b, false);
            Child(b, 0)?.SetActive(false);
            Child(b, 1)?.SetActive(true);
            Child(b, 2)?.SetActive(false);
            SetText(b, 3, NumberTexts[i]);
            SetText(b, 5, LockedText);
            Child(b, 6)?.SetActive(true);
            b.transform.localScale = NormalSize;
        }

        // Selects the current level up front, so the play button works without a tap on the list.
        if (GameStat.instance != null) GameStat.instance.levelId = p;

        // This pass includes the current level itself; the block after it then replaces the Clear
        // text and shows child 6 again, so it has to run second.
        for (int i = 0; i <= p && i < LevelCount; i++)
        {
            var b = Level(i);
            if (b == null) continue;
            SetInteractable(b, true);
            Child(b, 0)?.SetActive(true);
            Child(b, 1)?.SetActive(false);
            SetText(b, 5, ClearText);
            Child(b, 6)?.SetActive(false);
        }

        var current = Level(p);
        if (current != null)
        {
            SetInteractable(current, true);
            Child(current, 0)?.SetActive(true);
            Child(current, 1)?.SetActive(false);
            Child(current, 2)?.SetActive(true);
            SetText(current, 5, UnlockedText);
            current.transform.localScale = SelectedSize;
            Child(current, 6)?.SetActive(true);
        }
    }

    /// <summary>A level button: selects level <paramref name="id"/>.</summary>
    public void LoadLevel(int id)
    {
        // Only step 2 moves on to 3, so the hint is switched on by one tap and not by later ones.
        if (Prefs.GetInt(GuidanceKey) == 2)
        {
            Prefs.SetInt(GuidanceKey, 3);
            tuto?.SetActive(true);
        }
        if (GameStat.instance != null) GameStat.instance.levelId = id;
        int p = progress;

        for (int i = 0; i < LevelCount; i++)
        {
            var b = Level(i);
            if (b == null) continue;
            Child(b, 2)?.SetActive(false);
            b.transform.localScale = NormalSize;
        }
        for (int i = 0; i <= p && i < LevelCount; i++)
        {
            var b = Level(i);
            if (b == null) continue;
            // Wipes the Selected text left by the previous choice. The current level gets Unlocked
            // next and the chosen one Selected last, so Selected wins when both are the same
            // button.
            SetText(b, 5, ClearText);
            b.transform.localScale = NormalSize;
        }
        var chosen = Level(id);
        if (chosen != null)
        {
            chosen.transform.localScale = SelectedSize;
            Child(chosen, 2)?.SetActive(true);
        }
        var current = Level(p);
        if (current != null) SetText(current, 5, UnlockedText);
        if (chosen != null)
        {
            SetText(chosen, 5, SelectedText);
            Child(chosen, 0)?.SetActive(true);
        }
        if (current != null) Child(current, 6)?.SetActive(true);
        SoundHandler.instance?.PlaySFX(1);
    }

    /// <summary>The play button: starts the selected level.</summary>
    public void LoadScene()
    {
        SoundHandler.instance?.PlaySFX(2);
        var stat = GameStat.instance;
        int mode = stat?.modeId ?? 0;
        int level = (stat?.levelId ?? 0) + 1;
        // For mode 0 and levelId 4 the event is CitySelectLevel5. A mode without a name in the
        // array sends no event, but the scene still loads.
        if (mode >= 0 && mode < analyticsEvent.Length) GameStat.CustomEvent(analyticsEvent[mode] + level);
        MenuHandler.instance?.LoadScene(MenuHandler.LevelSceneIndex);
    }

    /// <summary>Eases the list toward level <paramref name="id"/> for one second of game time.</summary>
    public IEnumerator Move(int id)
    {
        if (scrollRect == null || id < 0 || id >= value.Length) yield break;
        float target = value[id];
        float elapsed = 0f;
        while (elapsed < 1f)
        {
            float dt = Time.deltaTime;
            elapsed += dt;
            float pos = scrollRect.verticalNormalizedPosition;
            // Each frame covers a share of the remaining distance: at a step of 0.05 seconds that
            // is 0.4 of it. The clamp stops steps above 0.125 seconds from overshooting the
            // target.
            scrollRect.verticalNormalizedPosition = pos + (target - pos) * Math.Clamp(8f * dt, 0f, 1f);
            yield return null;
        }
    }

    private GameObject? Level(int i)
    {
        // Null covers both a missing list and an index past its last button, such as progress
        // beyond the final level.
        if (levels == null || i < 0 || i >= levels.transform.childCount) return null;
        return levels.transform.GetChild(i).gameObject;
    }

    private static GameObject? Child(GameObject button, int index) =>
        index < button.transform.childCount ? button.transform.GetChild(index).gameObject : null;

    private static void SetText(GameObject button, int child, string text)
    {
        var t = Child(button, child)?.GetComponent<Text>();
        if (t != null) t.text = text;
    }

    private static void SetInteractable(GameObject button, bool on)
    {
        var b = button.GetComponent<Button>();
        if (b != null) b.interactable = on;
    }

    private static string[] BuildNumbers()
    {
        var n = new string[LevelCount];
        for (int i = 0; i < LevelCount; i++) n[i] = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return n;
    }
}
