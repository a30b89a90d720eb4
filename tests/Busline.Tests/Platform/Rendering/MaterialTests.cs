/*
 * Pins down who owns a material's state: renderers share one instance until a renderer's Material
 * is read, which gives that renderer a private copy. SharedMaterial assigns the common instance,
 * and DrawMaterial shows which of the two is really in use. Other tests cover the version counter,
 * which moves only when a value changes, and cloning that keeps the derived type.
 */
using System.Numerics;
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Platform.Rendering;

[Collection("World")]
public class MaterialTests
{
    [Fact]
    public void Material_copies_the_shared_material_once_and_leaves_the_others_alone()
    {
        var h = new HeadlessWorld();
        var shared = new Material("bus", Color.Red) { MainTexture = new Texture("t", 2, 2), WindowGrid = new Vector2(4, 8), GivesWayToLights = true };
        shared.EnableKeyword(Material.EmissionKeyword);
        var a = new GameObject(h.World, "a").AddComponent<MeshRenderer>();
        var b = new GameObject(h.World, "b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading this property is what makes the copy, so even a read cuts the renderer off from
        // later changes to the shared material.
        var own = a.Material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material); // the copy is made once
        Assert.Same(own, a.DrawMaterial);
        Assert.Equal(Color.Red, own.Color);
        Assert.Same(shared.MainTexture, own.MainTexture);
        Assert.True(own.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.Equal(new Vector2(4, 8), own.WindowGrid);
        Assert.True(own.GivesWayToLights);

        own.Color = Color.Blue;
        // Changing a keyword as well as a colour shows that the copy has its own keyword set, not
        // a reference to the shared one.
        own.DisableKeyword(Material.EmissionKeyword);
        Assert.Equal(Color.Red, shared.Color);
        Assert.True(shared.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.Same(shared, b.DrawMaterial);

        shared.MainTextureOffset = new Vector2(0.5f, 0); // the shared one still reaches renderers without a copy
        Assert.Equal(new Vector2(0.5f, 0), b.DrawMaterial.MainTextureOffset);
        Assert.Equal(Vector2.Zero, a.DrawMaterial.MainTextureOffset);

        a.SharedMaterial = shared; // assigning the shared one again drops the copy
        Assert.False(a.HasOwnMaterial);
        Assert.Same(shared, a.DrawMaterial);
    }

    /// <summary>
    /// With no shared material assigned, Material still gives an instance to write to. Painting it
    /// green must not reach the default that another renderer without a material draws with, which
    /// stays white.
    /// </summary>
    [Fact]
    public void A_renderer_without_material_copies_a_default_instead_of_failing()
    {
        var h = new HeadlessWorld();
        var r = new GameObject(h.World, "r").AddComponent<MeshRenderer>();
        Assert.Null(r.SharedMaterial);
        var m = r.Material;
        m.Color = Color.Green;
        var other = new GameObject(h.World, "o").AddComponent<MeshRenderer>();
        Assert.Equal(Color.White, other.DrawMaterial.Color);
    }

    [Fact]
    public void Version_changes_only_on_real_changes_and_keywords_toggle()
    {
        var m = new Material("m");
        int v = m.Version;
        m.Color = Color.White; // same value
        m.DisableKeyword("_EMISSION"); // already off
        Assert.Equal(v, m.Version);

        m.EnableKeyword("_EMISSION");
        m.EmissionColor = Color.Yellow;
        Assert.True(m.IsKeywordEnabled("_EMISSION"));
        Assert.True(m.IsEmissive);
        // Two real changes, the keyword and the emission colour, raise the version by one each.
        Assert.Equal(v + 2, m.Version);

        m.DisableKeyword("_EMISSION");
        // The emission colour is still yellow here: the keyword has to be on for the material to
        // count as emissive.
        Assert.False(m.IsEmissive);
        m.MainTextureOffset += new Vector2(0.1f, 0);
        // Switching the keyword off and moving the offset add two more steps, v + 2 + 2.
        Assert.Equal(v + 4, m.Version);
    }

    [Fact]
    public void Sky_material_clones_keep_their_own_kind_and_values()
    {
        var night = new SkyMaterial("Night") { IsNight = true, TopColor = new Color(0.01f, 0.02f, 0.07f) };
        // IsType demands the exact type, so a clone that came back as a plain Material would fail
        // even if its values were right.
        var copy = Assert.IsType<SkyMaterial>(night.Clone());
        Assert.True(copy.IsNight);
        Assert.Equal(night.TopColor, copy.TopColor);
        copy.IsNight = false;
        Assert.True(night.IsNight);
        Assert.Equal(1f, new SkyMaterial().SunDirection.Length(), 3);
    }
}
