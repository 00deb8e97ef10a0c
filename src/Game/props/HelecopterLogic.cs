using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Scenes;
using SeqWait = CheckpointRush.Engine.Sequences.Wait;

namespace CheckpointRush.Game.Props;

/// <summary>
/// The helicopter scene of a course: keeps the player's camera and driving controls back from its first
/// frame, and when anything enters its trigger volume plays a fixed chain in game time: a fade in and out,
/// a presentation camera with four captions one after another, then the hand-over to the player's
/// camera and controls 24 seconds after the contact. The chain plays once per run: after the first
/// contact the volume stops listening, so driving back over the start does not blind the player again.
/// </summary>
public sealed class HelecopterLogic : Component
{
    /// <summary>Seconds of game time from a contact to the return of the player's camera and controls.</summary>
    public const float ChainSeconds = 24f;

    public SceneObject? maincam;
    public SceneObject? helecam;
    public SceneObject? fadeinimage;
    public SceneObject? fadeoutimage;
    public SceneObject? camerashow;
    public SceneObject? controols;
    public SceneObject? hele;
    public SceneObject? text1;
    public SceneObject? text2;
    public SceneObject? text3;
    public SceneObject? text4;

    private bool _played;

    /// <inheritdoc/>
    protected override void Start()
    {
        maincam?.Hide();
        controols?.Hide();
    }

    /// <inheritdoc/>
    protected override void OnTriggerEnter(SceneObject other)
    {
        if (_played)
        {
            return;
        }

        _played = true;
        Host.Log.Info("Entered");
        StartSequence(wait());
    }

    private IEnumerator<SeqWait> wait()
    {
        yield return SeqWait.Seconds(3f);
        fadeinimage?.Show();
        helecam?.Hide();
        StartSequence(wait1());
    }

    private IEnumerator<SeqWait> wait1()
    {
        yield return SeqWait.Seconds(3f);
        fadeinimage?.Hide();
        fadeoutimage?.Show();
        StartSequence(wait2());
    }

    private IEnumerator<SeqWait> wait2()
    {
        yield return SeqWait.Seconds(2f);
        fadeoutimage?.Hide();
        hele?.GetComponent<AudioSource>()?.SwitchOff();
        camerashow?.Show();
        text1?.Show();
        StartSequence(wait3());
    }

    private IEnumerator<SeqWait> wait3()
    {
        yield return SeqWait.Seconds(5f);
        text1?.Hide();
        text2?.Show();
        StartSequence(wait4());
    }

    private IEnumerator<SeqWait> wait4()
    {
        yield return SeqWait.Seconds(4f);
        text2?.Hide();
        text3?.Show();
        StartSequence(wait5());
    }

    private IEnumerator<SeqWait> wait5()
    {
        yield return SeqWait.Seconds(3f);
        text3?.Hide();
        text4?.Show();
        StartSequence(wait6());
    }

    private IEnumerator<SeqWait> wait6()
    {
        yield return SeqWait.Seconds(4f);
        text4?.Hide();
        camerashow?.Hide();
        maincam?.Show();
        controols?.Show();
    }
}
