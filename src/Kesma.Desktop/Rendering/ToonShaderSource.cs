namespace Kesma.Desktop.Rendering;

/// <summary>
/// The toon shader in GLSL 330: a surface program and an inverted-hull outline program (the hull is pushed
/// out along the smoothed normals by a width in pixels), each with an opaque and a transparent fragment
/// stage. Colours arrive linear, shading happens linear, and the last step converts to sRGB.
/// Faces are flat, so light and colour conversion are worked out once per vertex; a pixel only blends in
/// the fog its vertices interpolate (and, for a textured face, multiplies in the texture). Under a software
/// rasteriser the pixel stage is where the frame goes, so it is kept to a handful of operations. The material's
/// tint, exposure, mask and pulse reach the GPU already folded into one multiplier and one added colour
/// per object (see <see cref="InstanceData"/>).
/// </summary>
static class ToonShaderSource
{
    internal const string bend = """
        uniform vec4 _kesma_bendPivot; // xyz pivot, w drop per square unit
        vec4 bent(vec4 world)
        {
            vec2 d = world.xz - _kesma_bendPivot.xz;
            world.y -= _kesma_bendPivot.w * dot(d, d);
            return world;
        }
        """;

    // Linear to sRGB from three square roots (within about 0.3 % of the exact curve); far cheaper than pow.
    const string toScreen = """
        vec3 toScreen(vec3 c)
        {
            c = clamp(c, 0.0, 1.0);
            vec3 s1 = sqrt(c);
            vec3 s2 = sqrt(s1);
            vec3 s3 = sqrt(s2);
            return 0.585122381 * s1 + 0.783140355 * s2 - 0.368262736 * s3;
        }
        """;

    internal const string colour = """
        // Every global arrives as a vec4; numbers sit in x.
        uniform vec3 u_cameraPos;
        uniform vec4 _kesmaAmbiance_fogColor;
        uniform vec4 _kesmaAmbiance_linearFogStart;
        uniform vec4 _kesmaAmbiance_linearFogDepth;
        uniform vec4 _kesmaAmbiance_linearFogBlend;
        uniform vec4 _kesmaAmbiance_verticalFogStartHeight;
        uniform vec4 _kesmaAmbiance_verticalFogDepth;
        uniform vec4 _kesmaAmbiance_verticalFogBlend;

        """ + toScreen + """

        // How much fog covers a point: linear with distance, and rising from below a height.
        float fogAmount(vec3 worldPos)
        {
            float dist = length(worldPos - u_cameraPos);
            float linearFog = clamp((dist - _kesmaAmbiance_linearFogStart.x) / max(_kesmaAmbiance_linearFogDepth.x, 0.001), 0.0, 1.0) * _kesmaAmbiance_linearFogBlend.x;
            float verticalFog = clamp((_kesmaAmbiance_verticalFogStartHeight.x - worldPos.y) / max(_kesmaAmbiance_verticalFogDepth.x, 0.001), 0.0, 1.0) * _kesmaAmbiance_verticalFogBlend.x;
            return clamp(max(linearFog, verticalFog), 0.0, 1.0) * _kesmaAmbiance_fogColor.a;
        }

        vec3 fogged(vec3 c, vec3 worldPos) { return mix(c, _kesmaAmbiance_fogColor.rgb, fogAmount(worldPos)); }
        """;

    public const string surfaceVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec3 vertexNormal;
        layout(location = 2) in vec4 vertexColor;
        layout(location = 3) in vec2 vertexTexCoord;
        layout(location = 5) in mat4 instanceModel;
        layout(location = 9) in vec4 instanceSurface; // tint × exposure × what the overlays leave, alpha
        layout(location = 10) in vec4 instanceOverlay; // mask and pulse colour, already weighted
        uniform mat4 u_viewProj;
        uniform vec3 u_lightDirection;
        uniform vec4 _kesmaAmbiance_shadowColor;
        flat out vec4 v_color;     // linear albedo, alpha
        flat out vec3 v_light;     // what the light leaves of it
        flat out vec3 v_overlay;   // added after the light
        flat out vec3 v_screen;    // the finished colour of an untextured face, before fog
        flat out vec3 v_fogScreen; // the fog colour as it reaches the screen
        out float v_fog;
        out vec3 v_fogged;         // an untextured face's finished colour, fog and all
        out vec2 v_uv;
        """ + bend + colour + """

        void main()
        {
            vec4 world = bent(instanceModel * vec4(vertexPosition, 1.0));
            vec3 normal = normalize(mat3(instanceModel) * vertexNormal);
            float ndl = dot(normal, u_lightDirection);
            // A hard band between light and shade and a gentle slope in the light: flat faces read as planes.
            float lit = smoothstep(0.0, 0.06, ndl);
            vec3 shadowTint = mix(vec3(0.72, 0.74, 0.86), _kesmaAmbiance_shadowColor.rgb, _kesmaAmbiance_shadowColor.a);
            v_light = mix(shadowTint, vec3(1.0), lit) * (0.88 + 0.12 * clamp(ndl, 0.0, 1.0));
            v_color = vertexColor * instanceSurface;
            v_overlay = instanceOverlay.rgb;
            v_screen = toScreen(v_color.rgb * v_light + v_overlay);
            v_fogScreen = toScreen(_kesmaAmbiance_fogColor.rgb);
            v_fog = fogAmount(world.xyz);
            // The face's colour is the same at every corner, so blending in the fog here and interpolating
            // the result gives each pixel exactly what blending per pixel would.
            v_fogged = mix(v_screen, v_fogScreen, v_fog);
            v_uv = vertexTexCoord;
            gl_Position = u_viewProj * world;
        }
        """;

    // Shared by the four surface variants; TEXTURED and TRANSPARENT are defined in front of it as needed.
    // The texture is a variant of its own, not a branch: a software rasteriser samples whatever a branch
    // guards, so one untextured program keeps plain faces (nearly all of the world) at a mix per pixel.
    const string surfaceFragmentBody = """
        flat in vec4 v_color;
        flat in vec3 v_light;
        flat in vec3 v_overlay;
        flat in vec3 v_screen;
        flat in vec3 v_fogScreen;
        in float v_fog;
        in vec3 v_fogged;
        in vec2 v_uv;
        uniform sampler2D _tex;
        out vec4 fragColor;

        """ + toScreen + """

        vec4 shade()
        {
        #ifdef TEXTURED
            vec4 t = texture(_tex, v_uv);
            vec4 albedo = v_color * vec4(t.rgb * t.rgb, t.a); // textures hold sRGB; squared is near enough linear here
            return vec4(mix(toScreen(albedo.rgb * v_light + v_overlay), v_fogScreen, v_fog), albedo.a);
        #else
            return vec4(v_fogged, v_color.a);
        #endif
        }

        void main()
        {
            vec4 c = shade();
        #ifdef TRANSPARENT
            if (c.a <= 0.002) discard;
            fragColor = vec4(c.rgb, clamp(c.a, 0.0, 1.0));
        #else
            fragColor = vec4(c.rgb, 1.0);
        #endif
        }
        """;

    /// <summary>The surface's pixel stage for a plain or textured, opaque or see-through face.</summary>
    public static string SurfaceFragment(bool textured, bool transparent) =>
        "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + (transparent ? "#define TRANSPARENT\n" : "") + surfaceFragmentBody;

    public const string outlineVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 4) in vec3 vertexOutlineNormal;
        layout(location = 5) in mat4 instanceModel;
        layout(location = 11) in vec4 instanceOutline; // colour, alpha × outline alpha (× object alpha)
        layout(location = 12) in vec4 instanceParams;  // x: width in pixels
        uniform mat4 u_viewProj;
        uniform vec3 u_cameraForward;
        uniform float u_pixelWorld; // world size of one pixel at unit distance
        out vec4 v_color;
        """ + bend + colour + """

        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(instanceModel) * vertexOutlineNormal);
            float depth = max(dot(world.xyz - u_cameraPos, u_cameraForward), 0.1);
            world.xyz += n * instanceParams.x * u_pixelWorld * depth;
            world = bent(world);
            // Outlines are one flat colour: fog and conversion per vertex are exact enough and cost little.
            v_color = vec4(toScreen(fogged(instanceOutline.rgb, world.xyz)), instanceOutline.a);
            gl_Position = u_viewProj * world;
        }
        """;

    public const string outlineOpaque = """
        #version 330
        in vec4 v_color;
        out vec4 fragColor;
        void main() { fragColor = vec4(v_color.rgb, 1.0); }
        """;

    public const string outlineTransparent = """
        #version 330
        in vec4 v_color;
        out vec4 fragColor;
        void main()
        {
            if (v_color.a <= 0.002) discard;
            fragColor = v_color;
        }
        """;

    /// <summary>Shown when a program will not compile: loud magenta, so nothing hides the fault.</summary>
    public const string fragmentMissing = """
        #version 330
        out vec4 fragColor;
        void main() { fragColor = vec4(1.0, 0.0, 1.0, 1.0); }
        """;

    // The sky is a grid over the screen whose corners work out their colour; the gradient is smooth, so
    // the pixels between them only take what they interpolate.
    public const string skyVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform vec3 u_cameraRight;
        uniform vec3 u_cameraUp;
        uniform vec3 u_cameraForward;
        uniform vec2 u_tanHalf; // horizontal and vertical
        uniform vec4 u_fallback;
        uniform vec4 _kesmaAmbiance_skyColor;
        uniform vec4 _kesmaAmbiance_horizonColor;
        uniform vec4 _kesmaAmbiance_horizonLength;
        uniform vec4 _kesmaAmbiance_horizonShift;
        out vec3 v_color;

        """ + toScreen + """

        void main()
        {
            vec2 ndc = vertexPosition.xy;
            vec3 dir = normalize(u_cameraForward + ndc.x * u_tanHalf.x * u_cameraRight + ndc.y * u_tanHalf.y * u_cameraUp);
            vec3 c = u_fallback.rgb;
            if (_kesmaAmbiance_skyColor.a + _kesmaAmbiance_horizonColor.a > 0.0)
            {
                float t = clamp((dir.y + _kesmaAmbiance_horizonShift.x) / max(_kesmaAmbiance_horizonLength.x, 0.001), 0.0, 1.0);
                c = mix(_kesmaAmbiance_horizonColor.rgb, _kesmaAmbiance_skyColor.rgb, t);
            }
            v_color = toScreen(c);
            // On the far plane: drawn after the world, the depth test leaves only the open sky to fill.
            gl_Position = vec4(ndc, 1.0, 1.0);
        }
        """;

    public const string skyFragment = """
        #version 330
        in vec3 v_color;
        out vec4 fragColor;
        void main() { fragColor = vec4(v_color, 1.0); }
        """;
}
