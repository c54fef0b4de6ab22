/*
 * Builds a small running scene for the character tests and owns its host. The constructor creates
 * one root object, and characters, models and walls are then made beneath it on request. A test
 * places what it needs, steps the host and reads the outcome; disposing the fixture disposes the
 * host.
 */
using System.Numerics;
using KickArena.Characters;
using KickArena.Platform.Animation;
using KickArena.Platform.Core;
using KickArena.Platform.Physics;
using KickArena.Platform.Scene;
using KickArena.Platform.Testing;

namespace KickArena.Tests.Characters;

/// <summary>A running scene in which characters (a body on the presenter, a capsule on the model) and walls are made.</summary>
internal sealed class CharacterFixture : IDisposable
{
    public CharacterFixture()
    {
        // Root is assigned inside the build callback, so it is usable once the constructor
        // returns.
        Host = new TestHost().Build(engine => Root = engine.CreateObject("Scene"));
    }

    public TestHost Host { get; }

    public Engine Engine => Host.Engine;

    public SceneObject Root { get; private set; } = null!;

    public TestPresenter Character(string name, Vector3 position, float yaw = 0f)
    {
        var obj = Engine.CreateObject(name, Root);
        obj.Position = position;
        obj.Rotation = Platform.Mathematics.MathUtil.Yaw(yaw);
        var body = obj.AddComponent<Rigidbody>();
        // Physics cannot turn the body about the up axis, so a character keeps the yaw a test gave
        // it.
        body.Constraints = RigidbodyConstraints.FreezeRotationY;
        var presenter = obj.AddComponent<TestPresenter>();
        presenter.characterRigidbody = body;
        presenter.InstallModel(Model(name + " model"));
        return presenter;
    }

    public CharacterModel Model(string name)
    {
        var obj = Engine.CreateObject(name, Root);
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        // Half the height of 1.8, so the capsule spans y 0 to 1.8 and stands on the object's
        // origin.
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        var model = obj.AddComponent<CharacterModel>();
        model.mainCollider = capsule;
        model.animator = obj.AddComponent<Animator>();
        // Starts disabled, so a test can tell that installing the model switched it on.
        model.animator.Enabled = false;
        return model;
    }

    /// <summary>A static box (no rigid body), as the arena's walls and obstacles are.</summary>
    public BoxCollider Wall(Vector3 center, Vector3 size)
    {
        var obj = Engine.CreateObject("Wall", Root);
        obj.Position = center;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public void Dispose() => Host.Dispose();
}
