/*
 * Builds the NPC templates from the authored content in a test host and compares the civilian and
 * gunman models: their colours, the weapon that only the gunman has, and the motions their rigs
 * give for the animator states.
 */
using KickArena.Characters;
using KickArena.Characters.Npc;
using KickArena.Content;
using KickArena.Platform.Animation;
using KickArena.Platform.Rendering;
using KickArena.Platform.Testing;

namespace KickArena.Tests.Content;

public sealed class NpcTemplatesTests
{
    [Fact]
    public void GunmenAndCiviliansLookApartAndOnlyGunmenCarryAGunWithAMuzzle()
    {
        using var host = new TestHost();
        var templates = NpcTemplates.Build(host.Engine, NpcContentLoader.Load(ContentDirectory.Default));
        var civil = templates.Database.GetInfo(NpcType.Civil).Model;
        var gunman = templates.Database.GetInfo(NpcType.Revolver).Model;

        Assert.Null(civil.NpcWeapon);
        var weapon = Assert.IsType<NpcWeapon>(gunman.NpcWeapon);
        Assert.NotNull(weapon.shootContainer);
        Assert.NotNull(weapon.SceneObject.GetComponent<MeshRenderer>());
        // Colours returns sets, so the order of parts and repeated colours do not count; one
        // colour that only one model has is enough.
        Assert.NotEqual(Colours(civil.SceneObject), Colours(gunman.SceneObject));
        foreach (var model in new[] { civil, gunman })
        {
            Assert.NotNull(model.MainCollider);
            var rig = model.SceneObject.GetComponent<HumanoidRig>()!;
            foreach (var state in new[] { "Idle", "Run", "Shoot", "Tumble", "Land", "KnockDown", "Dead" })
            {
                // Each name must be a HumanoidMotion member, or Enum.Parse throws, and its hash
                // must lead the rig to that same motion, so renaming one side alone fails here.
                Assert.Equal(Enum.Parse<HumanoidMotion>(state), rig.MotionOf(Animator.StringToHash(state)));
            }
        }
    }

    private static HashSet<string> Colours(KickArena.Platform.Scene.SceneObject root)
    {
        var list = new List<MeshRenderer>();
        root.GetComponentsInChildren(list);
        return list.Select(r => r.Color.ToString()).ToHashSet();
    }
}
