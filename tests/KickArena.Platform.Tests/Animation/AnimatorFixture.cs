using KickArena.Platform.Animation;
using KickArena.Platform.Core;
using KickArena.Platform.Testing;

namespace KickArena.Platform.Tests.Animation;

/// <summary>A character-like controller on one animated object, stepped at 0.125 s per frame (exact in binary).</summary>
internal sealed class AnimatorFixture : IDisposable
{
    public const float Delta = 0.125f;

    public AnimatorFixture(AnimatorController? controller = null, bool keepStateOnDisable = false)
    {
        Controller = controller ?? CharacterController();
        Host = new TestHost().Build(e =>
        {
            Animator = e.CreateObject("Model").AddComponent<Animator>();
            Animator.Controller = Controller;
            Animator.KeepStateOnDisable = keepStateOnDisable;
        });
    }

    public TestHost Host { get; }

    public Engine Engine => Host.Engine;

    public AnimatorController Controller { get; }

    public Animator Animator { get; private set; } = null!;

    public AnimatorStateInfo Info => Animator.GetCurrentAnimatorStateInfo(0);

    /// <summary>
    /// Idle (1 s, loops), Run (0.5 s, loops), Attack0/Attack1 (0.5 s, once, back to Idle at their
    /// end), Dead (1 s, once, tagged "Completed"). Move switches Idle and Run; Attack with
    /// AttackId picks an attack from any state; Dead from any state; Reset back to Idle.
    /// </summary>
    public static AnimatorController CharacterController()
    {
        var c = new AnimatorController("Character");
        c.AddBool("Move");
        c.AddBool("Dead");
        c.AddInt("AttackId");
        c.AddTrigger("Attack");
        c.AddTrigger("Reset");
        var layer = c.BaseLayer;
        var idle = layer.AddState("Idle", 1f);
        var run = layer.AddState("Run", 0.5f);
        var attack0 = layer.AddState("Attack0", 0.5f, loop: false);
        var attack1 = layer.AddState("Attack1", 0.5f, loop: false);
        var dead = layer.AddState("Dead", 1f, loop: false, tag: "Completed");
        layer.AddAnyStateTransition(dead).WhenBool("Dead", true);
        layer.AddAnyStateTransition(attack0).WhenTrigger("Attack").WhenInt("AttackId", 0);
        layer.AddAnyStateTransition(attack1).WhenTrigger("Attack").WhenInt("AttackId", 1);
        layer.AddAnyStateTransition(idle).WhenTrigger("Reset").AllowTransitionToSelf();
        layer.AddTransition(idle, run).WhenBool("Move", true);
        layer.AddTransition(run, idle).WhenBool("Move", false);
        layer.AddTransition(attack0, idle).AtExitTime(1f);
        layer.AddTransition(attack1, idle).AtExitTime(1f);
        return c;
    }

    public AnimatorFixture Step(int frames = 1)
    {
        Host.Step(frames, Delta);
        return this;
    }

    public bool InState(string name) => Info.IsName(name);

    public void Dispose() => Host.Dispose();
}
