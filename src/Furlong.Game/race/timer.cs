#pragma warning disable CS8981, IDE1006
using System.Collections;
using Furlong.Engine;
using Furlong.Game.Channel;
using Furlong.Game.State;

namespace Furlong.Game.Race;

/// <summary>
/// The countdown before a race: six pictures one second apart with beeps; at the last one (the go
/// step) the player's horse is released and the race-running flag is set. Two seconds later the
/// countdown display is put away.
/// </summary>
public sealed class timer : Behaviour
{
    public int time;
    public SceneObject[] horse = Array.Empty<SceneObject>();
    public SceneObject? text;
    public SceneObject? sprite1, sprite2, sprite3, sprite4, sprite5, sprite6;
    public SceneObject? numbers;
    public SceneObject? border;
    public float starttime;
    public SoundSource[] a = Array.Empty<SoundSource>();

    protected override void OnBeforeFirstFrame()
    {
        Time.TimeScale = 1;
        StoreKeys.Start.WriteAndSave(Store, 0);
        a = Object.GetComponents<SoundSource>().ToArray();
        SetHorsesEnabled(false);
        StartRoutine(countdown());
        // The host learns that a race is starting.
        Constant.instance?.changeState(2);
    }

    /// <summary>How long "GO!" stays up after the start.</summary>
    public const float GoShownSeconds = 0.6f;

    private IEnumerator countdown()
    {
        while (true)
        {
            if (time < -1)
            {
                HideWithChildren(text);
                numbers?.SetActive(false);
                border?.SetActive(false);
                yield break;
            }
            switch (time)
            {
                case 5: Show(sprite1); Beep(0, 1); break;
                case 4: Show(sprite2); Beep(1, 2); break;
                case 3: Show(sprite3); Beep(2, 0); break;
                case 2: Show(sprite4); Beep(0, 1); break;
                case 1: Show(sprite5); Beep(1, 2); break;
                case 0:
                    Show(sprite6);
                    Beep(2, 0);
                    SetHorsesEnabled(true);
                    StoreKeys.Start.WriteAndSave(Store, 1);
                    starttime = Time.Time;
                    // "GO!" is a signal, not a banner: it goes once the horses are off.
                    yield return Wait.Seconds(GoShownSeconds);
                    time = -2;
                    continue;
            }
            time--;
            yield return Wait.Seconds(1f);
        }
    }

    private void Show(SceneObject? shown)
    {
        foreach (var sprite in new[] { sprite1, sprite2, sprite3, sprite4, sprite5, sprite6 })
            sprite?.SetActive(sprite == shown);
    }

    private void Beep(int first, int second)
    {
        if (StoreKeys.Sound.Read(Store) != 0) return;
        if (first < a.Length) a[first].Play();
        if (second < a.Length) a[second].Play();
    }

    private void SetHorsesEnabled(bool value)
    {
        foreach (var h in horse)
            if (h?.GetComponent<move>() is { } m) m.enabled = value;
    }

    private static void HideWithChildren(SceneObject? obj)
    {
        if (obj is null) return;
        foreach (var child in obj.Transform.Children) HideWithChildren(child.Object);
        obj.SetActive(false);
    }
}
