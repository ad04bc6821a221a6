using System.Collections;
using System.Numerics;

namespace Quorvel.Game.Core;

/// <summary>
/// Sound effects by name and the music source of a scene. Obeys the player's sound and music
/// switches. The scene's own manager is the instance after every load.
/// </summary>
public sealed class SoundManager : Behaviour
{
    static readonly RunLocal<SoundManager?> instanceSlot = new();
    public static SoundManager? instance { get => instanceSlot.Value!; set => instanceSlot.Value = value; }
    public const float MusicOnVolume = 0.1f;

    /// <summary>Clip names this scene plays.</summary>
    public List<string> sound_List = new(AllSoundNames);
    public string bgmSound = "bgm";

    public static readonly string[] AllSoundNames =
    {
        "ButtonClick", "Gold", "EatElementSphere", "EnemyBlock", "Invincible", "LevelComplete", "dabaoxiang", "tiaoban",
        "broken", "ElementKo", "Props_add", "Props_reduce", "Props_speed_1", "Props_speed_2", "Props_speed_3", "Props_speed_4",
        "Props_speed_End", "BossFightReady", "BossFightStart", "BossFight1", "BossFight2", "BossFight3", "BossFight4", "BossFight5",
        "hit1", "hit2", "hit3", "hit4", "hit5", "Boss_dead", "EliteBoss_Broken", "EliteBoss_dead", "StartFight", "Fight_Battle",
        "Fight_Win", "BuildComplete", "Sail", "Hurt", "Saw", "Hammer", "Whoosh", "Coin", "Pop", "Fail", "Win", "Unlock", "Tick",
        "WindDoor", "LightDoor", "FireDoor", "IceDoor",
    };

    static IAudioPlayer Audio => Runtime.Current!.Audio;

    protected override void Awake() => instance = this;

    protected override void OnEnable() => StartCoroutine(MusicStart());

    IEnumerator MusicStart()
    {
        yield return new WaitForSecondsRealtime(0.5f);
        PlayingBgm(bgmSound);
    }

    public void PlayingSound(string name, float volume = 1f)
    {
        if (PlayerData.Instance.SoundSet != 1) return;
        if (FindSound(name) < 0) { GameLog.e($"no sound clip named '{name}'"); return; }
        Audio.PlayOneShot(name, MathUtil.Clamp01(volume));
    }

    public void PlayingSound(string name, Vector3 position, float volume = 1f)
    {
        if (PlayerData.Instance.SoundSet != 1) return;
        if (FindSound(name) < 0) { GameLog.e($"no sound clip named '{name}'"); return; }
        float pan = 0;
        var cam = Camera.Main;
        if (cam != null)
        {
            var local = position - cam.Transform.Position;
            pan = MathUtil.Clamp(Vector3.Dot(local, cam.Transform.Right) / 10f, -1f, 1f);
        }
        Audio.PlayOneShot(name, MathUtil.Clamp01(volume), pan);
    }

    public void StopSound() => Audio.StopOneShots();

    public void PlayingBgm(string name)
    {
        bgmSound = name;
        Audio.PlayMusic(name);
        ApplyMusicVolume();
    }

    public void ManagerBGM() => StartCoroutine(MusicStart());

    /// <summary>Sets the music volume from the music switch (the settings screen calls this after a change).</summary>
    public static void ApplyMusicVolume() => Audio.SetMusicVolume(PlayerData.Instance.MusicSet == 1 ? MusicOnVolume : 0f);

    public int FindSound(string name) => sound_List.IndexOf(name);

    /// <summary>Plays through the scene's manager if there is one.</summary>
    public static void Play(string name, float volume = 1f) => instance?.PlayingSound(name, volume);
}

/// <summary>Short haptic pulses, obeying the vibration switch, at most one per interval of real time.</summary>
public sealed class Vibrate : MonoSingleton<Vibrate>
{
    public bool IsClose;
    public float last = float.NegativeInfinity;

    public void Play(int lv, float dt)
    {
        if (PlayerData.Instance.VibrationSet == 0 || IsClose) return;
        float now = Time.RealTimeSinceStartup;
        if (now - last < dt) return;
        var pattern = lv switch { 2 => HapticPattern.Failure, 1 => HapticPattern.Warning, 0 => HapticPattern.Vibrate, _ => HapticPattern.LightImpact };
        Runtime.Current!.Haptics.Play(pattern);
        last = now;
    }
}
