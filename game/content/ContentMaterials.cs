/*
 * Builds the game's materials in one pass and registers each with the kit under the name the
 * material itself carries. Textures are asked for by name while the pass runs, and those names are
 * keys that ContentTextures.Generate registers, so the textures belong in the kit first and a
 * renamed texture has to be renamed here too. Nothing is returned or remembered; the result is
 * what the pass leaves in the kit.
 */
using Paradrop.Engine;

namespace Paradrop.Game.Content;

/// <summary>
/// Materials. Models carry their colours per vertex, so most parts share a white lit material
/// with a faint detail texture; glass, lights, flashes, decals and the sky get their own.
/// </summary>
internal static class ContentMaterials
{
    public static void Generate(ContentKit kit)
    {
        kit.Add("Painted", new Material("Painted", Color.White) { Texture = kit.Texture("Detail"), TextureScale = new(2, 2) });
        kit.Add("Plain", new Material("Plain", Color.White));
        kit.Add("Camo", new Material("Camo", Color.White) { Texture = kit.Texture("Camo") });
        kit.Add("Wood", new Material("Wood", Color.White) { Texture = kit.Texture("Wood") });
        kit.Add("Metal", new Material("Metal", Color.White) { Texture = kit.Texture("Metal") });
        // The scale repeats the picture across a surface: 3 by 3 here, 4 by 4 for concrete and 8
        // by 8 for grass and dirt, so one small tile covers a large area at a believable size.
        kit.Add("Brick", new Material("Brick", Color.White) { Texture = kit.Texture("Brick"), TextureScale = new(3, 3) });
        kit.Add("Concrete", new Material("Concrete", Color.White) { Texture = kit.Texture("GroundConcrete"), TextureScale = new(4, 4) });
        kit.Add("Grass", new Material("Grass", Color.White) { Texture = kit.Texture("GroundGrass"), TextureScale = new(8, 8) });
        kit.Add("Dirt", new Material("Dirt", Color.White) { Texture = kit.Texture("GroundDirt"), TextureScale = new(8, 8) });
        // Terrain: its vertex colours blend the layers; the texture adds grain.
        kit.Add("Terrain", new Material("Terrain", Color.White) { Texture = kit.Texture("Detail") });
        // Alpha is the opacity under transparent blending, so this pane covers 30% of what lies
        // behind it and the tinted one 55%.
        kit.Add("Glass", new Material("Glass", new Color(0.7f, 0.85f, 0.95f, 0.3f)) { Blend = BlendMode.Transparent, DoubleSided = true });
        kit.Add("GlassTinted", new Material("GlassTinted", new Color(0.2f, 0.25f, 0.3f, 0.55f)) { Blend = BlendMode.Transparent, DoubleSided = true });
        kit.Add("Canopy", new Material("Canopy", Color.White) { DoubleSided = true });
        kit.Add("Leaves", new Material("Leaves", Color.White) { Texture = kit.Texture("Detail"), DoubleSided = true });
        // Additive blending only brightens what is behind it, so the black or clear parts of the
        // picture vanish. Fog is ignored here, so a distant shot keeps its full brightness.
        kit.Add("MuzzleFlash", new Material("MuzzleFlash", new Color(1f, 0.85f, 0.55f, 1f)) { Texture = kit.Texture("MuzzleFlash"), Blend = BlendMode.Additive, Unlit = true, DoubleSided = true, IgnoreFog = true });
        kit.Add("Smoke", new Material("Smoke", new Color(1, 1, 1, 0.6f)) { Texture = kit.Texture("Smoke"), Blend = BlendMode.Transparent, Unlit = true, DoubleSided = true });
        kit.Add("Fire", new Material("Fire", Color.White) { Texture = kit.Texture("Fire"), Blend = BlendMode.Additive, Unlit = true, DoubleSided = true });
        kit.Add("Spark", new Material("Spark", Color.White) { Texture = kit.Texture("Spark"), Blend = BlendMode.Additive, Unlit = true, DoubleSided = true });
        kit.Add("Laser", new Material("Laser", new Color(1f, 0.1f, 0.1f, 0.8f)) { Blend = BlendMode.Additive, Unlit = true });
        kit.Add("LampRed", new Material("LampRed", new Color(1f, 0.15f, 0.1f, 1f)) { Unlit = true, Emission = new Color(1f, 0.1f, 0.05f, 1f) });
        kit.Add("LampGreen", new Material("LampGreen", new Color(0.2f, 1f, 0.3f, 1f)) { Unlit = true, Emission = new Color(0.1f, 1f, 0.2f, 1f) });
        kit.Add("Scope", new Material("Scope", new Color(0.25f, 0.55f, 0.65f, 0.8f)) { Blend = BlendMode.Transparent });
        kit.Add("Sky", new Material("Sky", Color.White) { Texture = kit.Texture("Sky"), Unlit = true, IgnoreFog = true, DoubleSided = true });
        // One string serves as kit key, material name and texture key, so a new mark needs a
        // texture registered under exactly the same name.
        foreach (var mark in new[] { "BulletHoleConcrete", "BulletHoleWood", "BulletHoleMetal", "BulletHoleGlass", "Blood1", "Blood2" })
            kit.Add(mark, new Material(mark, Color.White) { Texture = kit.Texture(mark), Blend = BlendMode.Transparent, DoubleSided = false });
    }
}
