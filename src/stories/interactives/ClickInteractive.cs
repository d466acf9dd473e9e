/*
 * Waits for one tap on its node, repeating a hint until then, and reports completion through the
 * base class, which also stops the hint.
 */
namespace Story;

/// <summary>A little interactive that completes on a tap of its node.</summary>
public sealed class ClickInteractive : LittleInteractivBase
{
    private const int InterfaceLayer = 5;
    private const float SilentPass = 1.5f;

    public SceneNode? ClickEffect;
    public string TipVoiceKey = "";
    public AudioClip? ClickSound;

    [Authored]
    private float _timeInterval = 3.5f;

    public override void Complete() => CompleteWithHint(TipVoiceKey);

    protected override void OnStart()
    {
        Node.OnClick(OnTap);
        if (ClickEffect is not null)
            StoryCommon.SetLayer(Instantiation.Instantiate(ClickEffect, Transform), InterfaceLayer, includeChild: true);

        // The interval serves as first pause and as gap: by default 3.5 s, then, without a voice
        // key, every 1.5 + 3.5 = 5 s.
        StartRoutine(Tiping(TipVoiceKey, _timeInterval, SilentPass, _timeInterval));
    }

    private void OnTap(ClickEvent recogniser)
    {
        if (ClickSound is not null)
            StoryAudio.PlaySound(ClickSound, Aud.PlayPolicy.MultipleIgnoreSameKey);

        // Disabled before completing, so a second tap cannot report completion twice.
        recogniser.Enabled = false;
        Complete();
    }
}
