using System.Collections;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Core;
using Redoubt.Game.Waves;

namespace Redoubt.Game.UI;

/// <summary>
/// The status row: wave counter, life, resources and the ability energy. In the menu scene
/// only the resource group can appear. Each figure is redrawn when the game announces a
/// change, never polled, so the row costs nothing in a frame where nothing changes.
/// </summary>
public partial class UIHUD : Component
{
    /// <summary>Wave counter.</summary>
    public UIObject waveItem = new();
    /// <summary>Spacer beside the wave counter.</summary>
    public GameObject? spaceObjWave;
    /// <summary>Life counter.</summary>
    public UIObject lifeItem = new();
    /// <summary>Spacer beside the life counter.</summary>
    public GameObject? spaceObjLife;
    /// <summary>One counter per resource kind.</summary>
    public List<UIObject> rscItemList = new();

    // One per resource label: the counters can grow past the shared number texts.
    private readonly List<NumberSlot> rscNumbers = new();
    /// <summary>Spacer beside the resource counters.</summary>
    public GameObject? spaceObjRsc;
    /// <summary>Bar of the ability energy.</summary>
    public Slider? sliderAbilityRsc;
    /// <summary>Text of the ability energy.</summary>
    public Text? lbAbilityRsc;
    /// <summary>Icon of the ability energy.</summary>
    public Image? imgAbilityRsc;
    /// <summary>Spacer hidden with the ability energy when the level has no abilities.</summary>
    public GameObject? spaceObjAbility;
    /// <summary>Perk-currency counter.</summary>
    public UIObject perkRscItem = new();
    /// <summary>Button that opens the perk menu.</summary>
    public UIButton buttonPerk = new();
    /// <summary>Fast-forward button.</summary>
    public UIButton buttonFF = new();
    /// <summary>Pause button.</summary>
    public UIButton buttonPause = new();

    protected override void OnEnable()
    {
        Vornel.onLifeChangedE += UpdateLifeDisplay;
        Vornel.onRscChangedE += UpdateResourceDisplay;
        Vornel.onAbilityRscChangedE += UpdateAbilityRscDisplay;
        Vornel.onPerkRscChangedE += UpdatePerkRscDisplay;
        Vornel.onNewWaveE += UpdateWaveDisplay;
    }

    protected override void OnDisable()
    {
        Vornel.onLifeChangedE -= UpdateLifeDisplay;
        Vornel.onRscChangedE -= UpdateResourceDisplay;
        Vornel.onAbilityRscChangedE -= UpdateAbilityRscDisplay;
        Vornel.onPerkRscChangedE -= UpdatePerkRscDisplay;
        Vornel.onNewWaveE -= UpdateWaveDisplay;
    }

    protected override void OnFirstFrame() => StartRoutine(SetUp());

    private IEnumerator SetUp()
    {
        GameObject? lastSpace = null;
        if (UIControl.IsGameScene())
        {
            lifeItem.Init();
            waveItem.Init();
            UpdateLifeDisplay(GameControl.GetLife());
            UpdateWaveDisplay(1);
            lastSpace = spaceObjLife;
        }
        else
        {
            waveItem.SetActive(false);
            lifeItem.SetActive(false);
            spaceObjWave?.SetActive(false);
            spaceObjLife?.SetActive(false);
        }

        if (UIControl.IsGameScene())
        {
            for (var i = 0; i < rscItemList.Count; i++)
            {
                rscItemList[i].Init();
                if (rscItemList[i].imgMain is { } img && RscManager.GetRscIcon(i) is { } icon)
                    img.Sprite = icon;
            }

            UpdateResourceDisplay(RscManager.GetResourceList());
            lastSpace = spaceObjRsc;
        }
        else
        {
            for (var i = 0; i < rscItemList.Count; i++)
                rscItemList[i].SetActive(false);
            spaceObjRsc?.SetActive(false);
        }

        SetUpAbilityRsc(ref lastSpace);

        perkRscItem.SetActive(false);
        lastSpace?.SetActive(false);

        yield return null;
        UpdateResourceDisplay(RscManager.GetResourceList());
    }

    /// <summary>Life as a whole number, with its cap when life is capped.</summary>
    public void UpdateLifeDisplay(int life)
    {
        if (lifeItem.lbMain is null)
            return;
        lifeItem.lbMain.Value = GameControl.CapLife()
            ? NumberText.Ratio(GameControl.GetLife(), GameControl.GetLifeCap())
            : Number(GameControl.GetLife());
    }

    /// <summary>Each resource item shows the amount of its kind.</summary>
    public void UpdateResourceDisplay(List<int> list)
    {
        while (rscNumbers.Count < rscItemList.Count)
            rscNumbers.Add(new NumberSlot());
        for (var i = 0; i < rscItemList.Count; i++)
        {
            if (rscItemList[i].lbMain is { } lb)
                lb.Value = rscNumbers[i].Of(i < list.Count ? list[i] : 0);
        }
    }

    public void UpdatePerkRscDisplay(int rsc)
    {
    }

    /// <summary>The wave number, out of the level's waves unless the waves never end.</summary>
    public void UpdateWaveDisplay(int wave)
    {
        if (waveItem.lbMain is null)
            return;
        if (GameControl.InEndlessMode() || SpawnManager.IsEndlessMode())
            waveItem.lbMain.Value = Number(wave);
        else
            waveItem.lbMain.Value = NumberText.Ratio(wave, SpawnManager.GetTotalWaveCount());
    }

    /// <summary>Whole numbers as text without feeding the collector.</summary>
    public static string Number(int n) => NumberText.Of(n);
}
