/*
 * Pins down what Instantiate carries from a template into its copy: authored fields are taken
 * over, references into the copied tree are turned to the copy's own parts, references out of it
 * are shared, and run-time state starts fresh. Wired and the Linked pair are sample components
 * whose fields each stand for one such case. The tests fill them on a template, copy it, and
 * compare the copy with both the template and the objects outside. Stepping the host shows that
 * copies run while templates do not.
 */
using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;
using KickArena.Platform.Testing;

namespace KickArena.Platform.Tests.Scene;

/// <summary>
/// Neither a scene object nor a component, so a copy is expected to hold the very same instance
/// instead of a duplicate.
/// </summary>
public sealed class SampleData
{
    public int Value { get; init; }
}

public sealed class Wired : Component
{
    /// <summary>A reference into the same tree.</summary>
    [Authored]
    public SceneObject? Inner;

    /// <summary>A component inside the tree.</summary>
    [Authored]
    public Wired? Sibling;

    /// <summary>A reference outside the tree.</summary>
    [Authored]
    public SceneObject? Outer;

    /// <summary>Shared data.</summary>
    [Authored]
    public SampleData? Data;

    /// <summary>A list of parts.</summary>
    [Authored]
    public SceneObject[] Parts = Array.Empty<SceneObject>();

    /// <summary>A plain authored number.</summary>
    [Authored]
    public float Speed = 1f;

    /// <summary>
    /// The attribute is put on the property's hidden backing field, so authored data has to be
    /// found by looking at fields, not properties.
    /// </summary>
    [field: Authored]
    public int AuthoredProperty { get; set; }

    /// <summary>Run-time state: starts fresh in a copy.</summary>
    public int Hits;

    /// <summary>
    /// Set by Awake alone and not authored, so a true value proves that this very instance was
    /// woken and did not inherit the flag from its template.
    /// </summary>
    public bool WokeUp;

    protected internal override void Awake() => WokeUp = true;
}

/// <summary>A base class whose authored fields are private and protected, and which updates.</summary>
public abstract class Linked : Component
{
    /// <summary>
    /// Private to the base class: reflection over LinkedParts alone does not return it, so a copy
    /// that looked only at the concrete type's fields would come out with 1 instead of the
    /// template's value.
    /// </summary>
    [Authored]
    private float _reach = 1f;

    [Authored]
    protected SceneObject? Anchor;

    public int Updates;

    public float Reach
    {
        get => _reach;
        set => _reach = value;
    }

    public SceneObject? AnchorObject
    {
        get => Anchor;
        set => Anchor = value;
    }

    protected internal override void Update() => Updates++;
}

public sealed class LinkedParts : Linked
{
    /// <summary>
    /// Typed as the base Component, so one list can mix references that must be remapped with one
    /// that must be shared.
    /// </summary>
    [Authored]
    public List<Component> Links = new();
}

public sealed class InstantiateTests
{
    [Fact]
    public void CopyTakesAuthoredFieldsOfEveryClassOfTheChainAndRemapsListsAndHiddenFields()
    {
        using var host = new TestHost().Build(_ => { });
        var e = host.Engine;
        var outer = e.CreateObject("Outer").AddComponent<Probe>();
        var template = e.CreateTemplate("T");
        var arm = e.CreateTemplate("Arm", template);
        var parts = template.AddComponent<LinkedParts>();
        var armProbe = arm.AddComponent<Probe>();
        parts.Reach = 2.5f;
        parts.AnchorObject = arm;
        // One entry for each case: a component on a child of the template, one outside it, and the
        // component being copied itself.
        parts.Links = [armProbe, outer, parts];

        var copy = e.Instantiate(parts);
        var copyArm = copy.SceneObject.FindChild("Arm")!;

        Assert.Equal(2.5f, copy.Reach);
        Assert.Same(copyArm, copy.AnchorObject);
        // The order is kept. The first entry becomes the copied arm's Probe, the second stays as
        // it was, and the self-reference now points to the copy.
        Assert.Equal(new Component[] { copyArm.GetComponent<Probe>()!, outer, copy }, copy.Links);
        Assert.NotSame(parts.Links, copy.Links);

        // The base class's Update runs for the copy, and never for the template.
        host.Step();
        Assert.Equal(1, copy.Updates);
        Assert.Equal(0, parts.Updates);
    }

    /// <summary>
    /// Linked is refused because it is abstract and string because it is no component. LinkedParts
    /// is the one accepted type, which is why the cast to Linked at the end holds.
    /// </summary>
    [Theory]
    [InlineData(typeof(LinkedParts), null)]
    [InlineData(typeof(Linked), typeof(ArgumentException))]
    [InlineData(typeof(string), typeof(ArgumentException))]
    public void AddingAComponentByItsRunTimeTypeMakesOnlyConcreteComponents(Type type, Type? failure)
    {
        using var host = new TestHost().Build(_ => { });
        var obj = host.Engine.CreateObject("O");
        if (failure is not null)
        {
            Assert.Throws(failure, () => obj.AddComponent(type));
            // A refused type must leave the object as it was, with no half-added component.
            Assert.Empty(obj.Components);
            return;
        }

        var added = obj.AddComponent(type);
        Assert.IsType(type, added);
        host.Step();
        Assert.Equal(1, ((Linked)added).Updates);
    }

    [Fact]
    public void CopyTakesAuthoredFieldsRemapsInnerReferencesSharesOuterOnesAndStartsFresh()
    {
        var host = new TestHost().Build(_ => { });
        var e = host.Engine;
        var outer = e.CreateObject("Outer");
        var data = new SampleData { Value = 7 };

        var template = e.CreateTemplate("T");
        template.LocalPosition = new Vector3(1, 2, 3);
        var arm = e.CreateTemplate("Arm", template);
        var rootWired = template.AddComponent<Wired>();
        var armWired = arm.AddComponent<Wired>();
        rootWired.Inner = arm;
        rootWired.Sibling = armWired;
        rootWired.Outer = outer;
        rootWired.Data = data;
        // Mixes an inner and an outer object, so the copied array must be a new one with only its
        // first element replaced.
        rootWired.Parts = new[] { arm, outer };
        // Each number differs from its field's default, so a copy that merely started fresh could
        // not pass. Hits is the opposite case: it is not authored, and its 12 must come back as 0.
        rootWired.Speed = 4.5f;
        rootWired.AuthoredProperty = 9;
        rootWired.Hits = 12;

        var copy = e.Instantiate(template);
        var copyWired = copy.GetComponent<Wired>()!;
        var copyArm = copy.FindChild("Arm")!;

        Assert.Equal("T", copy.Name);
        Assert.Equal(new Vector3(1, 2, 3), copy.Position);
        Assert.True(copy.IsInScene && copy.ActiveInHierarchy);
        Assert.Same(copyArm, copyWired.Inner);
        Assert.Same(copyArm.GetComponent<Wired>(), copyWired.Sibling);
        Assert.Same(outer, copyWired.Outer);
        Assert.Same(data, copyWired.Data);
        Assert.Equal(new[] { copyArm, outer }, copyWired.Parts);
        Assert.NotSame(rootWired.Parts, copyWired.Parts);
        Assert.Equal(4.5f, copyWired.Speed);
        Assert.Equal(9, copyWired.AuthoredProperty);
        Assert.Equal(0, copyWired.Hits);
        Assert.True(copyWired.WokeUp);
        Assert.False(rootWired.WokeUp);
    }

    [Fact]
    public void InactiveTemplateGivesAnInactiveCopyThatWakesWhenActivated()
    {
        var host = new TestHost().Build(_ => { });
        var template = host.Engine.CreateTemplate("T");
        // Switched off on the template, so the copy must take over the inactive state and hold
        // back Awake until it is activated.
        template.SetActive(false);
        var w = template.AddComponent<Wired>();

        var copy = host.Engine.Instantiate(w);
        Assert.False(copy.SceneObject.ActiveInHierarchy);
        Assert.False(copy.WokeUp);

        copy.SceneObject.SetActive(true);
        Assert.True(copy.WokeUp);
    }

    [Fact]
    public void CopyUnderAParentKeepsTheTemplatesLocalPose()
    {
        var host = new TestHost().Build(_ => { });
        var parent = host.Engine.CreateObject("P");
        parent.Position = new Vector3(10, 0, 0);
        var template = host.Engine.CreateTemplate("T");
        template.LocalPosition = new Vector3(1, 0, 0);

        // The local position (1, 0, 0) is kept and not the world one, so under a parent at x = 10
        // the copy stands at 10 + 1 = 11.
        var copy = host.Engine.Instantiate(template, parent);
        Assert.Same(parent, copy.Parent);
        Assert.Equal(new Vector3(11, 0, 0), copy.Position);
    }

    [Fact]
    public void CopyingAComponentBesideOneBeingDestroyedReturnsTheCopyOfThatComponent()
    {
        using var host = new TestHost().Build(_ => { });
        var obj = host.Engine.CreateObject("Spawner");
        var dying = obj.AddComponent<Probe>();
        var kept = obj.AddComponent<Wired>();
        kept.Speed = 3f;
        Wired? copy = null;
        // The copy is made from inside the destruction of the component that stands before the
        // kept one. The dying component is left out of the copy, so the kept one moves from place
        // 1 to place 0, and finding its counterpart by its old place would miss it.
        dying.OnDestroyAction = _ => copy = host.Engine.Instantiate(kept);

        host.Engine.Destroy(dying);
        // The callback has run by the end of this step, so the copy is looked at only afterwards.
        host.Step();

        Assert.NotNull(copy);
        Assert.NotSame(kept, copy);
        Assert.Equal(3f, copy.Speed);
        Assert.Same(copy, Assert.Single(copy.SceneObject.Components));
    }
}
