using System.Numerics;
using Tavlo.Engine.Objects;

namespace Tavlo.Game;

/// <summary>
/// Turns its camera about the vertical axis with the gyroscope, and places <see cref="worldObj"/> at
/// a random heading to be looked for. A gyroscope that reports nothing for 30 frames brings the
/// object into view instead.
/// No scene of the game places it.
/// </summary>
public class GyroScopControll : Behaviour
{
    public const int SILENT_FRAMES = 30;
    public static readonly Vector3 WORLD_POSITION = new(0, 2.74f, 0);

    public GameObject? worldObj;
    public float startY;
    public bool gyroEnabled;
    public int m_SilentFrames;
    public Transform? camParent;

    protected override void Start()
    {
        gyroEnabled = Engine.Gyroscope.IsSupported;
        camParent = Engine.CreateObject("camParent", Transform.Parent).Transform;
        camParent.Position = Transform.Position;
        Transform.SetParent(camParent);
        if (gyroEnabled)
            Engine.Gyroscope.Enabled = true;
        if (worldObj is null)
            return;
        worldObj.Transform.Position = WORLD_POSITION;
        worldObj.Transform.EulerAngles = new Vector3(0, Engine.Random.Range(-130f, 130f), 0);
        startY = Transform.EulerAngles.Y;
    }

    protected override void Update()
    {
        if (!gyroEnabled)
            return;
        var attitude = Engine.Gyroscope.Attitude;
        Transform.LocalRotation = Quaternion.Normalize(new Quaternion(0, -attitude.Y, 0, attitude.W));
        if (attitude.Y != 0)
        {
            m_SilentFrames = 0;
            return;
        }
        if (++m_SilentFrames != SILENT_FRAMES)
            return;
        startY = Transform.EulerAngles.Y;
        if (worldObj != null)
            worldObj.Transform.EulerAngles = new Vector3(0, startY, 0);
    }
}
