using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Tests.Graphics.Rendering;

/// <summary>The directional light's shadow map, seen on the ground of a rendered scene.</summary>
public sealed class ShadowMapTests
{
    /// <summary>
    /// A white ground under a cube, seen from above and behind; the sun shines down at 45 degrees from one side, so
    /// the cube's shadow falls on the ground on the other.
    /// </summary>
    private sealed class Yard : IDisposable
    {
        public readonly RenderScene Scene = new();
        public readonly Light Sun;
        public readonly MeshRenderer Ground;
        public readonly MeshRenderer Cube;

        public Yard(bool sunFromRight = true)
        {
            RenderSettings.AmbientLight = new Color(0.1f, 0.1f, 0.1f);
            var camera = Scene.Camera;
            camera.Transform.Position = new Vector3(0f, 5f, -5f);
            camera.Transform.Rotation = Quaternion.LookRotation(Vector3.Normalize(new Vector3(0f, -1f, 1f)));
            Ground = RenderScene.Add(PrimitiveMeshes.Plane(), RenderScene.Lit(Color.White), Vector3.Zero, "Ground");
            Cube = RenderScene.Add(PrimitiveMeshes.Cube(), RenderScene.Lit(Color.White), new Vector3(0f, 0.5f, 0f),
                "Cube");
            Sun = new SceneObject("Sun").Add<Light>();
            Sun.Type = LightType.Directional;
            Sun.Shadows = LightShadows.Hard;
            ShineFrom(sunFromRight);
        }

        /// <summary>Shines down at 45 degrees from +x (towards -x) or from -x.</summary>
        public void ShineFrom(bool right) => Sun.Transform.Rotation =
            Quaternion.LookRotation(Vector3.Normalize(new Vector3(right ? -1f : 1f, -1f, 0f)));

        /// <summary>
        /// The red of the ground a unit to the left and to the right of the cube, or of a cube that far ahead of it,
        /// after a frame.
        /// </summary>
        public (int Left, int Right) GroundBesideCube(float ahead = 0f)
        {
            Scene.Host.RunFrame();
            return (Red(new Vector3(-1f, 0f, ahead)), Red(new Vector3(1f, 0f, ahead)));
        }

        private int Red(Vector3 world)
        {
            var screen = Scene.Camera.WorldToScreenPoint(world);
            return Scene.Pixel((int)screen.X, (int)screen.Y).R;
        }

        public void Dispose() => Scene.Dispose();
    }

    private const int Sunlit = 150;
    private const int Shaded = 40;

    /// <summary>
    /// The ground in two halves of one mesh and material, which lie side by side in the camera's list and draw one
    /// after the other: each half tests the map as its own renderer asks.
    /// </summary>
    [GraphicsTheory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Neighbours_of_one_mesh_and_material_each_receive_shadows_as_they_ask(bool leftReceives,
        bool rightReceives)
    {
        using var yard = new Yard();
        var halfWide = new Vector3(0.5f, 1f, 1f);
        (yard.Ground.Transform.Position, yard.Ground.Transform.LocalScale) = (new Vector3(-2.5f, 0f, 0f), halfWide);
        var right = RenderScene.Add(yard.Ground.Get<MeshFilter>()!.SharedMesh!, yard.Ground.SharedMaterial!,
            new Vector3(2.5f, 0f, 0f), "Right Ground");
        right.Transform.LocalScale = halfWide;
        (yard.Ground.ReceiveShadows, right.ReceiveShadows) = (leftReceives, rightReceives);

        var (left, _) = yard.GroundBesideCube();
        yard.ShineFrom(right: false);
        var (_, rightOfCube) = yard.GroundBesideCube();

        Assert.True(leftReceives ? left < Shaded : left > Sunlit, $"left of the cube: {left}");
        Assert.True(rightReceives ? rightOfCube < Shaded : rightOfCube > Sunlit, $"right of the cube: {rightOfCube}");
    }

    [GraphicsFact]
    public void A_caster_darkens_the_ground_on_the_far_side_from_the_sun_and_its_shadow_follows_the_sun()
    {
        using var yard = new Yard();
        var (left, right) = yard.GroundBesideCube();
        Assert.True(left < Shaded && right > Sunlit, $"sun from the right: left {left}, right {right}");

        yard.ShineFrom(right: false);
        (left, right) = yard.GroundBesideCube();
        Assert.True(left > Sunlit && right < Shaded, $"sun from the left: left {left}, right {right}");
    }

    [GraphicsFact]
    public void A_caster_moved_to_the_other_side_of_the_spot_moves_its_shadow_off_it()
    {
        using var yard = new Yard();
        yard.Cube.Transform.Position = new Vector3(-3f, 0.5f, 0f);
        var (left, _) = yard.GroundBesideCube();

        // The spot left of the origin now lies between the cube and the sun, in the light.
        Assert.True(left > Sunlit, $"left {left}");
        yard.Cube.Transform.Position = new Vector3(0f, 0.5f, 0f);
        (left, _) = yard.GroundBesideCube();
        Assert.True(left < Shaded, $"left {left}");
    }

    public static TheoryData<string> Unshadowed => new()
    {
        "shadows off in the quality settings",
        "the light casts none",
        "the light's strength is 0",
        "the cube casts none",
        "the ground receives none",
        "the ground lies beyond the shadow distance",
    };

    [GraphicsTheory]
    [MemberData(nameof(Unshadowed))]
    public void No_shadow_falls_when(string why)
    {
        using var yard = new Yard();
        var (quality, distance) = (QualitySettings.Shadows, QualitySettings.ShadowDistance);
        try
        {
            switch (why)
            {
                case "shadows off in the quality settings":
                    QualitySettings.Shadows = ShadowQuality.Disable;
                    break;
                case "the light casts none":
                    yard.Sun.Shadows = LightShadows.None;
                    break;
                case "the light's strength is 0":
                    yard.Sun.ShadowStrength = 0f;
                    break;
                case "the cube casts none":
                    yard.Cube.CastShadows = false;
                    break;
                case "the ground receives none":
                    yard.Ground.ReceiveShadows = false;
                    break;
                default:
                    // The spot is about 7 units from the camera.
                    QualitySettings.ShadowDistance = 5f;
                    break;
            }

            var (left, right) = yard.GroundBesideCube();
            Assert.True(left > Sunlit && Math.Abs(left - right) <= 3, $"left {left}, right {right}");
        }
        finally
        {
            (QualitySettings.Shadows, QualitySettings.ShadowDistance) = (quality, distance);
        }
    }

    [GraphicsFact]
    public void A_weaker_shadow_takes_part_of_the_light_away()
    {
        using var yard = new Yard();
        yard.Sun.ShadowStrength = 0.5f;
        var (left, right) = yard.GroundBesideCube();

        // Ambient 0.1 and half of the sun's 0.71: about halfway between the shaded and the lit ground.
        Assert.InRange(left, (right + 25) / 2 - 12, (right + 25) / 2 + 12);
    }

    [GraphicsTheory]
    [InlineData(LightShadows.Hard, ShadowQuality.All, false)]
    [InlineData(LightShadows.Soft, ShadowQuality.All, true)]
    [InlineData(LightShadows.Soft, ShadowQuality.HardOnly, false)]
    public void Soft_shadows_blend_their_edge_and_hard_ones_step(LightShadows shadows, ShadowQuality quality, bool soft)
    {
        using var yard = new Yard();
        var (wasQuality, resolution) = (QualitySettings.Shadows, QualitySettings.ShadowResolution);
        try
        {
            (QualitySettings.Shadows, QualitySettings.ShadowResolution) = (quality, ShadowResolution.Low);
            yard.Sun.Shadows = shadows;

            // Close above the edge of the cube's shadow (x -1.5), looking down with the edge across the middle row:
            // a texel of the map spans several pixels.
            yard.Scene.Camera.Transform.Position = new Vector3(-1.5f, 1.2f, 0.3f);
            yard.Scene.Camera.Transform.Rotation = Quaternion.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
            yard.Scene.Host.RunFrame();
            var row = Enumerable.Range(0, RenderScene.Width).Select(x => (int)yard.Scene.Pixel(x, RenderScene.Height / 2).R)
                .ToArray();
            var between = row.Count(red => red is > Shaded and < Sunlit);

            Assert.True(row.Min() < Shaded && row.Max() > Sunlit, string.Join(" ", row));
            Assert.True(soft ? between >= 3 : between <= 1, string.Join(" ", row));
        }
        finally
        {
            (QualitySettings.Shadows, QualitySettings.ShadowResolution) = (wasQuality, resolution);
        }
    }

    [GraphicsTheory]
    [InlineData(LightShadows.Hard, ShadowQuality.All, false)]
    [InlineData(LightShadows.Soft, ShadowQuality.All, true)]
    [InlineData(LightShadows.Soft, ShadowQuality.HardOnly, false)]
    public void Only_soft_shadows_draw_their_receivers_through_the_filtering_variant(LightShadows shadows,
        ShadowQuality quality, bool soft)
    {
        using var yard = new Yard();
        var wasQuality = QualitySettings.Shadows;
        try
        {
            QualitySettings.Shadows = quality;
            yard.Sun.Shadows = shadows;
            yard.Scene.Host.RunFrame();
            var lit = Shader.Find("Corvane/Lit")!.Passes[0];

            Assert.True(lit.HasVariantWith(SceneFeatures.Shadows));
            Assert.Equal(soft, lit.HasVariantWith(SceneFeatures.SoftShadows));
        }
        finally
        {
            QualitySettings.Shadows = wasQuality;
        }
    }

    public static TheoryData<string> CasterKinds => new()
    {
        "a skinned mesh", "instanced copies", "copies of one mesh and plain material", "a combined mesh",
        "an alpha-tested material", "a draw queued from code",
    };

    /// <summary>Each kind of caster stands where the cube stood, drawn as it stands, and shadows the same spot.</summary>
    [GraphicsTheory]
    [MemberData(nameof(CasterKinds))]
    public void Every_kind_of_caster_casts(string kind)
    {
        using var yard = new Yard();
        var cube = yard.Cube;
        var material = cube.SharedMaterial!;
        var beforeFrame = () => { };
        switch (kind)
        {
            case "a skinned mesh":
                {
                    // Bound at the object's place far off; its one bone carries it to where the cube was.
                    cube.Enabled = false;
                    var mesh = PrimitiveMeshes.Cube();
                    mesh.BoneWeights = [.. Enumerable.Repeat(BoneWeight.Single(0), mesh.VertexCount)];
                    mesh.BindPoses = [Matrix4x4.Identity];
                    var skin = new SceneObject("Skinned").Add<SkinnedMeshRenderer>();
                    skin.Transform.Position = new Vector3(3f, 0.5f, 3f);
                    skin.SharedMesh = mesh;
                    skin.SharedMaterial = material;
                    skin.LocalBounds = new Bounds(Vector3.Zero, new Vector3(2f, 2f, 2f));
                    var bone = new SceneObject("Bone").Transform;
                    bone.Position = new Vector3(0f, 0.5f, 0f);
                    skin.Bones = [bone];
                    break;
                }
            case "instanced copies":
                material.EnableInstancing = true;
                RenderScene.Add(PrimitiveMeshes.Cube(), material, new Vector3(0f, 0.5f, -3f));
                break;
            case "copies of one mesh and plain material":
                // Drawn into the map in one instanced call, each copy where it stands.
                var shared = cube.SceneObject.Get<MeshFilter>()!.SharedMesh!;
                RenderScene.Add(shared, material, new Vector3(0f, 0.5f, -3f));
                RenderScene.Add(shared, material, new Vector3(3f, 0.5f, 0f));
                break;
            case "a combined mesh":
                StaticBatching.Combine([cube.SceneObject], new SceneObject("Models"));
                break;
            case "an alpha-tested material":
                material.EnableKeyword("_ALPHATEST_ON");
                break;
            default:
                cube.Enabled = false;
                beforeFrame = () => Drawing.DrawMesh(PrimitiveMeshes.Cube(), Matrix4x4.CreateTranslation(0f, 0.5f, 0f),
                    material, 0);
                break;
        }

        beforeFrame();
        yard.Scene.Host.RunFrame();
        beforeFrame();
        var (left, right) = yard.GroundBesideCube();
        Assert.True(left < Shaded && right > Sunlit, $"{kind}: left {left}, right {right}");
    }

    /// <summary>
    /// The cube and the ground drawn from code instead of by their renderers, the cube as one draw and the ground as
    /// instanced copies: each takes its switch as a renderer does.
    /// </summary>
    [GraphicsTheory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_draw_queued_from_code_casts_and_receives_by_its_switches(bool casts, bool receives)
    {
        using var yard = new Yard();
        yard.Cube.Enabled = false;
        yard.Ground.Enabled = false;
        var cube = PrimitiveMeshes.Cube();
        var ground = yard.Ground.SceneObject.Get<MeshFilter>()!.SharedMesh!;
        var material = yard.Cube.SharedMaterial!;
        var place = new[] { Matrix4x4.Identity };
        void Queue()
        {
            Drawing.DrawMesh(cube, Matrix4x4.CreateTranslation(0f, 0.5f, 0f), material, 0, castShadows: casts);
            Drawing.DrawMeshInstanced(ground, 0, material, place, receiveShadows: receives);
        }

        Queue();
        yard.Scene.Host.RunFrame();
        Queue();
        var (left, right) = yard.GroundBesideCube();
        Assert.True(right > Sunlit && (casts && receives ? left < Shaded : Math.Abs(left - right) <= 3),
            $"casts {casts}, receives {receives}: left {left}, right {right}");
    }

    [GraphicsTheory]
    [InlineData("Qv/QvStandardGrass")]
    [InlineData("Corvane/Water")]
    public void The_grass_and_water_shaders_receive(string shader)
    {
        using var yard = new Yard();
        yard.Ground.SharedMaterial = new Material(Shader.Find(shader)!) { Color = Color.White };
        yard.Ground.SharedMaterial.SetFloat("_Reflectivity", 0f);
        var (left, right) = yard.GroundBesideCube();
        yard.Sun.Shadows = LightShadows.None;
        var (unshadowed, _) = yard.GroundBesideCube();

        Assert.True(left < right * 0.6f && Math.Abs(unshadowed - right) <= 3,
            $"{shader}: left {left}, right {right}, left unshadowed {unshadowed}");
    }

    /// <summary>
    /// The ground baked at a grey that holds the sun's light (0.8), or at one that holds a baked shadow of its own
    /// (0.1, the ambient light): in the cube's shadow the first loses the sun's share down to the ambient light, and
    /// the second is not darkened again; out of it both keep their lightmap. The stock lit and grass shaders alike.
    /// </summary>
    [GraphicsTheory]
    [InlineData("Corvane/Lit", 0.8f, 25, 204)]
    [InlineData("Corvane/Lit", 0.1f, 25, 25)]
    [InlineData("Qv/QvStandardGrass", 0.8f, 25, 204)]
    [InlineData("Qv/QvStandardGrass", 0.1f, 25, 25)]
    public void A_lightmapped_receiver_loses_the_blocked_sunlight_of_its_lightmap(string shader, float baked,
        int shadowed, int lit)
    {
        using var yard = new Yard();
        var mesh = yard.Ground.SceneObject.Get<MeshFilter>()!.SharedMesh!;
        mesh.Uv2 = mesh.Uv;
        var lightmap = new Texture2D(1, 1, mipChain: false);
        lightmap.SetPixel(0, 0, new Color(baked, baked, baked));
        lightmap.Apply();
        LightmapSettings.Lightmaps = [new LightmapData { LightmapColor = lightmap }];
        yard.Ground.SharedMaterial = new Material(Shader.Find(shader)!) { Color = Color.White };
        yard.Ground.LightmapIndex = 0;

        var (left, right) = yard.GroundBesideCube();
        Assert.True(Math.Abs(left - shadowed) <= 4 && Math.Abs(right - lit) <= 4,
            $"{shader} baked at {baked}: left {left}, right {right}");
    }

    [GraphicsFact]
    public void An_alpha_tested_caster_casts_nothing_where_it_is_cut_away()
    {
        using var yard = new Yard();
        var material = yard.Cube.SharedMaterial!;
        material.EnableKeyword("_ALPHATEST_ON");
        material.Color = new Color(1f, 1f, 1f, 0f);
        var (left, right) = yard.GroundBesideCube();
        Assert.True(left > Sunlit && Math.Abs(left - right) <= 3, $"left {left}, right {right}");
    }

    public static TheoryData<string> CutAwayCasters => new()
    {
        "a shader that always cuts out", "the second uv set", "a sheared texture", "the vertex colour",
    };

    /// <summary>
    /// The cube's texture is opaque on its left half and clear on its right, and the cube reads its left half through
    /// the first uv set; each caster cuts all of itself away as its own shader does, and so casts nothing.
    /// </summary>
    [GraphicsTheory]
    [MemberData(nameof(CutAwayCasters))]
    public void A_caster_cuts_its_shadow_out_as_its_shader_cuts_it(string how)
    {
        using var yard = new Yard();
        var mesh = yard.Cube.SceneObject.Get<MeshFilter>()!.SharedMesh!;
        mesh.Uv = [.. Enumerable.Repeat(new Vector2(0.25f, 0.5f), mesh.VertexCount)];
        var texture = new Texture2D(2, 1, mipChain: false) { FilterMode = FilterMode.Point };
        texture.SetPixel(0, 0, Color.White);
        texture.SetPixel(1, 0, new Color(1f, 1f, 1f, 0f));
        texture.Apply();
        var material = yard.Cube.SharedMaterial!;
        material.MainTexture = texture;
        material.EnableKeyword("_ALPHATEST_ON");
        switch (how)
        {
            case "a shader that always cuts out":
                yard.Cube.SharedMaterial = new Material(Shader.Find("Qv/QvStandardGrass")!)
                {
                    Color = new Color(1f, 1f, 1f, 0f),
                };
                break;
            case "the second uv set":
                mesh.Uv2 = [.. Enumerable.Repeat(new Vector2(0.75f, 0.5f), mesh.VertexCount)];
                material.SetFloat("_MainTex_UVSet", 1f);
                break;
            case "a sheared texture":
                // u = 0.25 + 0.5 v: the clear half.
                material.SetVector("_MainTex_Shear", new Vector4(1f, 0f, 0f, 0f));
                break;
            default:
                mesh.Colors32 = [.. Enumerable.Repeat(new Color32(255, 255, 255, 0), mesh.VertexCount)];
                break;
        }

        var (left, right) = yard.GroundBesideCube();
        Assert.True(left > Sunlit && Math.Abs(left - right) <= 3, $"{how}: left {left}, right {right}");
    }

    /// <summary>
    /// A tall card standing where the cube stood, its front turned to the sun: it casts from the faces its material
    /// leaves undrawn when it draws one side, and from both when it draws both.
    /// </summary>
    [GraphicsTheory]
    [InlineData("Corvane/Lit", CullMode.Back, false)]
    [InlineData("Corvane/Lit", CullMode.Front, true)]
    [InlineData("Corvane/Lit", CullMode.Off, true)]
    [InlineData("Qv/QvStandardGrass", null, true)]
    public void A_card_facing_the_sun_casts_by_the_faces_its_material_draws(string shader, CullMode? cull, bool casts)
    {
        using var yard = new Yard();
        yard.Cube.Enabled = false;
        var material = new Material(Shader.Find(shader)!) { Color = Color.White };
        if (cull is { } faces)
            material.SetFloat("_Cull", (float)faces);
        var card = RenderScene.Add(PrimitiveMeshes.Quad(), material, new Vector3(0f, 1.5f, 0f), "Card");
        card.Transform.Rotation = Quaternion.LookRotation(-Vector3.UnitX);
        card.Transform.LocalScale = new Vector3(1f, 3f, 1f);

        var (left, right) = yard.GroundBesideCube();
        Assert.True(right > Sunlit && (casts ? left < Shaded : Math.Abs(left - right) <= 3),
            $"{shader}, cull {cull}: left {left}, right {right}");
    }

    [GraphicsTheory]
    [InlineData(0, ShadowProjection.CloseFit)]
    [InlineData(1, ShadowProjection.CloseFit)]
    [InlineData(2, ShadowProjection.CloseFit)]
    [InlineData(4, ShadowProjection.CloseFit)]
    [InlineData(2, ShadowProjection.StableFit)]
    [InlineData(4, ShadowProjection.StableFit)]
    public void Every_cascade_shadows_its_part_of_the_view(int cascades, ShadowProjection projection)
    {
        using var yard = new Yard();
        var saved = (QualitySettings.ShadowCascades, QualitySettings.ShadowProjection, QualitySettings.ShadowDistance,
            QualitySettings.ShadowResolution);
        try
        {
            // Two cubes, 7 and 15 units from the camera: in the first and second of two cascades (split at 10), in
            // the third and fourth of four (split at 2, 6 and 14).
            (QualitySettings.ShadowCascades, QualitySettings.ShadowProjection) = (cascades, projection);
            (QualitySettings.ShadowDistance, QualitySettings.ShadowResolution) = (30f, ShadowResolution.Medium);
            yard.Ground.Transform.LocalScale = new Vector3(4f, 1f, 4f);
            RenderScene.Add(PrimitiveMeshes.Cube(), RenderScene.Lit(Color.White), new Vector3(0f, 0.5f, 10f));
            var (left, right) = yard.GroundBesideCube();
            var (farLeft, farRight) = yard.GroundBesideCube(10f);

            Assert.True(left < Shaded && right > Sunlit && farLeft < Shaded && farRight > Sunlit,
                $"near: left {left}, right {right}; far: left {farLeft}, right {farRight}");
        }
        finally
        {
            (QualitySettings.ShadowCascades, QualitySettings.ShadowProjection, QualitySettings.ShadowDistance,
                QualitySettings.ShadowResolution) = saved;
        }
    }

    [GraphicsFact]
    public void Cascades_let_the_shadow_edge_near_the_camera_follow_its_caster_closely()
    {
        using var yard = new Yard();
        var saved = (QualitySettings.ShadowCascades, QualitySettings.ShadowDistance, QualitySettings.ShadowResolution);
        try
        {
            // Close above the edge of the cube's shadow (x -1.5), looking down, with shadows out to 100 units in a
            // small map: one cascade's texels are a fifth of a unit wide, about ten pixels here, and the first of
            // four's a fiftieth. The cube steps by 0.05 units, which moves the true edge about two pixels a step.
            (QualitySettings.ShadowDistance, QualitySettings.ShadowResolution) = (100f, ShadowResolution.Low);
            var camera = yard.Scene.Camera;
            camera.Transform.Position = new Vector3(-1.5f, 1.2f, 0.3f);
            camera.Transform.Rotation = Quaternion.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
            var worst = new[] { 0, 4 }.Select(cascades =>
            {
                QualitySettings.ShadowCascades = cascades;
                var error = 0f;
                for (var step = 0; step < 6; step++)
                {
                    var shift = step * 0.05f;
                    yard.Cube.Transform.Position = new Vector3(shift, 0.5f, 0f);
                    yard.Scene.Host.RunFrame();
                    var edge = camera.WorldToScreenPoint(new Vector3(shift - 1.5f, 0f, 0.3f)).X;
                    var row = Enumerable.Range(0, RenderScene.Width)
                        .Select(x => yard.Scene.Pixel(x, RenderScene.Height / 2).R).ToArray();
                    error = Math.Max(error, Math.Abs(Array.FindIndex(row, red => red < Shaded) - edge));
                }

                return error;
            }).ToArray();

            Assert.True(worst[1] <= 1.5f && worst[0] > 3f, $"off by {worst[0]} in one cascade, {worst[1]} in four");
        }
        finally
        {
            (QualitySettings.ShadowCascades, QualitySettings.ShadowDistance, QualitySettings.ShadowResolution) = saved;
        }
    }

    /// <summary>
    /// Seen from 20 units straight above, the yard lies wholly in the last of four cascades (split at 2, 6 and 14 of
    /// 30): the three before it hold no receiver, no pixel reads them, and they draw no caster, while the shadow falls
    /// as before. A command buffer may draw receivers anywhere, so with one every cascade draws its casters.
    /// </summary>
    [GraphicsTheory]
    [InlineData(false, 4)]
    [InlineData(true, 7)]
    public void A_cascade_whose_slice_of_the_view_holds_no_receiver_draws_no_caster(bool commandBuffer, int drawCalls)
    {
        using var yard = new Yard();
        var saved = (QualitySettings.ShadowCascades, QualitySettings.ShadowDistance);
        try
        {
            (QualitySettings.ShadowCascades, QualitySettings.ShadowDistance) = (4, 30f);
            var camera = yard.Scene.Camera;
            camera.Transform.Position = new Vector3(0f, 20f, 0f);
            camera.Transform.Rotation = Quaternion.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
            if (commandBuffer)
                camera.AddCommandBuffer(CameraEvent.AfterEverything, new CommandBuffer());
            var (left, right) = yard.GroundBesideCube();

            Assert.True(left < Shaded && right > Sunlit, $"left {left}, right {right}");
            Assert.Equal(drawCalls, yard.Scene.Renderer.DrawCalls);
        }
        finally
        {
            (QualitySettings.ShadowCascades, QualitySettings.ShadowDistance) = saved;
        }
    }

    public static TheoryData<string, Action, Func<object>, object> OutOfRange => new()
    {
        { "Shadows", () => QualitySettings.Shadows = (ShadowQuality)7, () => QualitySettings.Shadows, ShadowQuality.All },
        {
            "ShadowResolution", () => QualitySettings.ShadowResolution = (ShadowResolution)(-1),
            () => QualitySettings.ShadowResolution, ShadowResolution.Low
        },
        {
            "ShadowProjection", () => QualitySettings.ShadowProjection = (ShadowProjection)5,
            () => QualitySettings.ShadowProjection, ShadowProjection.StableFit
        },
        { "ShadowDistance", () => QualitySettings.ShadowDistance = -4f, () => QualitySettings.ShadowDistance, 0f },
        {
            "ShadowNearPlaneOffset", () => QualitySettings.ShadowNearPlaneOffset = float.NaN,
            () => QualitySettings.ShadowNearPlaneOffset, 2f
        },
        { "ShadowCascades", () => QualitySettings.ShadowCascades = 3, () => QualitySettings.ShadowCascades, 2 },
        {
            "ShadowCascade2Split", () => QualitySettings.ShadowCascade2Split = 1.5f,
            () => QualitySettings.ShadowCascade2Split, 1f
        },
        {
            "ShadowCascade4Split", () => QualitySettings.ShadowCascade4Split = new Vector3(0.5f, 0.2f, 2f),
            () => QualitySettings.ShadowCascade4Split, new Vector3(0.5f, 0.5f, 1f)
        },
    };

    [GraphicsTheory]
    [MemberData(nameof(OutOfRange))]
    public void A_shadow_setting_out_of_range_keeps_the_nearest_value_and_is_logged_once(string setting, Action set,
        Func<object> get, object kept)
    {
        using var scene = new RenderScene();
        var warnings = new List<string>();
        void Note(LogEntry entry)
        {
            if (entry.Kind == LogKind.Warning)
                warnings.Add(entry.Text);
        }

        Log.MessageLogged += Note;
        try
        {
            set();
            set();
            Assert.Equal(kept, get());
            scene.Host.RunFrame();
        }
        finally
        {
            Log.MessageLogged -= Note;
        }

        var warning = Assert.Single(warnings);
        Assert.StartsWith($"QualitySettings.{setting} ", warning);
    }

    /// <summary>
    /// A mirror's camera clips its view at the mirror's plane with an oblique projection, whose far plane tilts with
    /// it and whose far corners run off without bound when the plane is nearly along the view: the shadow map is
    /// fitted to the camera's own frustum, so the cube shadows the ground as it does without the plane.
    /// </summary>
    [GraphicsFact]
    public void A_camera_with_an_oblique_clip_plane_fits_its_shadows_to_its_own_frustum()
    {
        using var yard = new Yard();
        var camera = yard.Scene.Camera;
        // Looking down by half its height of view, so the top of the view runs along the ground.
        camera.FieldOfView = 60f;
        camera.Transform.Position = new Vector3(0f, 1.5f, -6f);
        camera.Transform.Rotation = Quaternion.LookRotation(new Vector3(0f, -0.5f, MathF.Sqrt(0.75f)));
        var plain = yard.GroundBesideCube();

        // The ground's plane, a little below it, in the camera's space, as a mirror lying on the ground sets it.
        var toCamera = camera.WorldToCameraMatrix;
        var normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, toCamera));
        var point = Vector3.Transform(new Vector3(0f, -0.05f, 0f), toCamera);
        camera.ProjectionMatrix = camera.CalculateObliqueMatrix(new Vector4(normal, -Vector3.Dot(normal, point)));
        var oblique = yard.GroundBesideCube();

        Assert.True(plain.Left < Shaded && plain.Right > Sunlit, $"plain: {plain}");
        Assert.True(oblique.Left < Shaded && oblique.Right > Sunlit, $"oblique: {oblique}");
    }

    /// <summary>
    /// A second camera into a texture beside the yard's: one that sees nothing, and one that sees only the cube, which
    /// receives no shadows, draw no shadow map of their own; one that sees the ground does.
    /// </summary>
    [GraphicsTheory]
    [InlineData("nothing", 0)]
    [InlineData("only what receives none", 1)]
    [InlineData("the ground", 4)]
    public void Only_a_camera_that_sees_a_receiver_maps_shadows(string sees, int drawCalls)
    {
        using var yard = new Yard();
        yard.Scene.Host.RunFrame();
        var yardOnly = yard.Scene.Renderer.DrawCalls;

        const int cubeLayer = 8;
        yard.Cube.SceneObject.Layer = cubeLayer;
        yard.Cube.ReceiveShadows = false;
        var camera = new SceneObject("Second").Add<Camera>();
        camera.Transform.Position = yard.Scene.Camera.Transform.Position;
        camera.Transform.Rotation = yard.Scene.Camera.Transform.Rotation;
        camera.TargetTexture = new RenderTexture(64, 64, 24);
        camera.CullingMask = sees switch { "nothing" => 0, "only what receives none" => 1 << cubeLayer, _ => ~0 };
        yard.Scene.Host.RunFrame();

        // The yard's camera maps two casters and draws two receivers whatever the second one sees.
        Assert.Equal((4, 4 + drawCalls), (yardOnly, yard.Scene.Renderer.DrawCalls));
    }

    [GraphicsTheory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_cascade_count_in_range_is_kept_without_a_warning(int cascades)
    {
        using var scene = new RenderScene();
        var was = QualitySettings.ShadowCascades;
        using var log = new LogCapture();
        try
        {
            QualitySettings.ShadowCascades = cascades;
            Assert.Equal(cascades, QualitySettings.ShadowCascades);
        }
        finally
        {
            QualitySettings.ShadowCascades = was;
        }

        Assert.Empty(log.OfKind(LogKind.Warning));
    }

    /// <summary>
    /// Copies of two meshes in one plain material, standing so that the light meets one mesh and then the other in
    /// turn: each mesh's copies still draw into the map as one instanced call, beside the ground's.
    /// </summary>
    [GraphicsFact]
    public void Casters_of_one_material_draw_instanced_by_mesh_whatever_their_order_from_the_light()
    {
        using var yard = new Yard();
        var material = yard.Cube.SharedMaterial!;
        var cube = yard.Cube.SceneObject.Get<MeshFilter>()!.SharedMesh!;
        var sphere = PrimitiveMeshes.Sphere();

        // The sun shines towards -x, so it meets them from +x: sphere, the yard's cube, sphere, cube.
        RenderScene.Add(sphere, material, new Vector3(1.5f, 0.5f, 2f));
        RenderScene.Add(sphere, material, new Vector3(-1.5f, 0.5f, 2f));
        RenderScene.Add(cube, material, new Vector3(-3f, 0.5f, 2f));
        yard.Scene.Host.RunFrame();
        var withShadows = yard.Scene.Renderer.DrawCalls;
        yard.Sun.Shadows = LightShadows.None;
        yard.Scene.Host.RunFrame();

        Assert.Equal(3, withShadows - yard.Scene.Renderer.DrawCalls);
    }

    [GraphicsFact]
    public void Shadows_off_draw_no_shadow_pass()
    {
        using var yard = new Yard();
        yard.Scene.Host.RunFrame();
        var withShadows = yard.Scene.Renderer.DrawCalls;
        yard.Sun.Shadows = LightShadows.None;
        yard.Scene.Host.RunFrame();
        var without = yard.Scene.Renderer.DrawCalls;

        // Two casters (the ground casts too) drawn into the map, and nothing else.
        Assert.Equal((4, 2), (withShadows, without));
    }
}
