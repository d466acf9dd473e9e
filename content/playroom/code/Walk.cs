namespace Playroom;

/// <summary>Swings a figure's arms out and back and its legs in turn, about the pose in which the file places them.</summary>
public sealed class Walk : SceneBehaviour
{
    public Transform? leftArm;
    public Transform? rightArm;
    public Transform? leftLeg;
    public Transform? rightLeg;
    public float armDegrees = 40;
    public float legDegrees = 20;
    public float seconds = 1.6f;

    protected override void OnFrame()
    {
        var phase = (float)Math.Sin(Time.Now * Math.Tau / seconds);

        // The arms only ever swing outwards, so that they never cross the body.
        var arm = armDegrees * (0.5f + 0.5f * phase);
        Turn(leftArm, -arm);
        Turn(rightArm, arm);

        // The legs only ever swing outwards too, each in turn, so that their feet step apart and never cross.
        Turn(leftLeg, -legDegrees * (0.5f + 0.5f * phase));
        Turn(rightLeg, legDegrees * (0.5f - 0.5f * phase));
    }

    private static void Turn(Transform? bone, float degrees)
    {
        if (bone is not null)
            bone.localRotation = Quaternion.Euler(0, 0, degrees);
    }
}
