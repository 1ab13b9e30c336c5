/// <summary>A shooter's fire interval and first-colour ammunition (template data), and its shot timer.</summary>
public sealed class ShooterData
{
    /// <summary>Seconds between shots.</summary>
    public float FireRate = 0.25f;
    public int Ammo = 4;

    /// <summary>Seconds since the last shot; grows only while seated.</summary>
    public float TimeSinceLastShot { get; set; }
}
