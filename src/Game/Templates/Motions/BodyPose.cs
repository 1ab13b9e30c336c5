namespace Game.Templates;

// The figures' own motions: they move a figure's body (its child named "Body") about its rest pose.

/// <summary>An offset from a transform's rest pose that motions add up.</summary>
public struct BodyPose
{
    public Vector3 offset;
    public Quaternion rotation;
    public Vector3 scale;

    public static BodyPose Identity => new() { rotation = Quaternion.Identity, scale = Vector3.One };
}
