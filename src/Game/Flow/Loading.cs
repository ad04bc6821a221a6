
namespace Quorvel.Game.Flow;

/// <summary>
/// The loading screen: a bar that fills over <see cref="loadingTime"/> seconds. The game scene is asked
/// for once the remote configuration has arrived, or after <see cref="loadRemoteConfig"/> seconds at the
/// latest; the screen lives on over the game scene until its bar is full.
/// </summary>
public sealed class Loading : Behaviour
{
    public Slider? loadingSlider;
    public float loadingTime = 3f;
    public float loadRemoteConfig = 2f;
    public float _loadTime;
    public bool loadComplete, loadScene;
    public Dropdown? dropdown;
    public string GameScene = "Game";

    /// <summary>The level sets the chooser offers, one per option.</summary>
    public List<string> Sets = new();

    protected override void OnEnable()
    {
        if (loadingSlider != null) loadingSlider.Value = 0;
        ShowChooser();
    }

    /// <summary>The level-set chooser: shown in test builds only, where a choice is stored as the test group.</summary>
    public void ShowChooser()
    {
        if (dropdown == null) return;
        bool gm = VersionStyle.Instance?.IsGM == true;
        dropdown.SceneObject.SetActive(gm);
        dropdown.OnValueChanged.RemoveAllListeners();
        if (!gm) return;
        dropdown.OnValueChanged.AddListener(i =>
        {
            if (i < 0 || i >= Sets.Count) return;
            GameLog.i("Loading Set AB===" + Sets[i]);
            PlayerData.Instance.AddABkv("Build_AB", Sets[i]);
        });
    }

    protected override void Update()
    {
        if (loadComplete) return;
        _loadTime += Time.DeltaTime;
        if (_loadTime > loadRemoteConfig)
        {
            if (!loadScene) { loadScene = true; Scenes.LoadScene(GameScene); }
        }
        else if (RemoteConfig.RemoteConfigsUpdated) _loadTime = loadRemoteConfig;
        if (loadingSlider != null) loadingSlider.Value = MathUtil.Clamp01(_loadTime / loadingTime);
        if (_loadTime > loadingTime)
        {
            loadComplete = true;
            GameLog.i("loading screen closed");
            SceneObject.SetActive(false);
        }
    }
}
