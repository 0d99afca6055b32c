using System.Numerics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Objects;

namespace Tavlo.Engine.Tests.Objects;

public sealed class TransformTests
{
    [Fact]
    public void WorldRotationAgreesWithTheWorldMatrixUnderTurnedParents()
    {
        using var host = new HeadlessHost();
        var parent = host.Engine.CreateObject("P");
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.Transform.LocalScale = new Vector3(2f);
        var child = host.Engine.CreateObject("C", parent.Transform);
        child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

        var byMatrix = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, child.Transform.LocalToWorldMatrix));
        AssertClose(byMatrix, child.Transform.Forward);

        var wanted = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        child.Transform.Rotation = wanted;
        AssertClose(Vector3.Transform(Vector3.UnitX, wanted), child.Transform.Right);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPose()
    {
        using var host = new HeadlessHost();
        var parent = host.Engine.CreateObject("P");
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        parent.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.7f, -0.2f);
        var obj = host.Engine.CreateObject("O");
        obj.Transform.Position = new Vector3(-4, 5, 6);
        obj.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-1f, 0.2f, 0.9f);
        var forward = obj.Transform.Forward;
        var up = obj.Transform.Up;

        obj.Transform.SetParent(parent.Transform);

        AssertClose(new Vector3(-4, 5, 6), obj.Transform.Position);
        AssertClose(forward, obj.Transform.Forward);
        AssertClose(up, obj.Transform.Up);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
