using System.Numerics;
using Brightmoor.Platform.Logging;
using Raylib_cs;

namespace Brightmoor.Desktop.Rendering;

/// <summary>The renderer's GLSL 330 programs. Each may fail to build on an odd driver; callers then fall back to plain colour.</summary>
static class ShaderSource
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragSurface;
        void main()
        {
            fragSurface = vertexTexCoord;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Lighting is worked out in the game's own world axes: the handedness flip lives only in the view matrix.
    // The surface (unlit flag, emission) comes from the uniform for meshes drawn alone, and from the
    // vertices' texture coordinates for batched ones: each path leaves the other at zero.
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragSurface;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec2 surface;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * colDiffuse;
            vec3 c = base.rgb;
            vec3 toEye = viewPos - fragPosition;
            vec2 s = max(surface, fragSurface);
            if (s.x < 0.5)
            {
                vec3 n = normalize(fragNormal);
                // Faces are drawn from both sides; light the side that faces the eye.
                if (dot(n, toEye) < 0.0) n = -n;
                float diffuse = max(dot(n, -lightDir), 0.0);
                float sky = 0.8 + 0.2 * n.y;
                c = base.rgb * (ambient * sky + lightColor * diffuse);
            }
            c += base.rgb * s.y;
            if (fogParams.z > 0.5)
            {
                float f = smoothstep(fogParams.x, fogParams.y, length(toEye));
                c = mix(c, fogColor, f);
            }
            finalColor = vec4(c, base.a);
        }
        """;

    // The shadow discs only carry a light in their alpha (see ShadowPass): no lighting, no fog.
    public const string ShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string ShadowFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    // What a quad's vertex hands on: its texture coordinates and its colour.
    const string QuadVertexInputs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        """;

    public const string ScreenVertex = $$"""
        {{QuadVertexInputs}}
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The sky as a quad over the whole view at the far plane (its corners given straight in clip space),
    // drawn after the opaque scene: the depth test leaves only what nothing covers to be shaded.
    public const string SkyVertex = $$"""
        {{QuadVertexInputs}}
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    // uv (0,0) is the top left of the game area; the corner rays are world directions through the four corners.
    public const string SkyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec3 rayTopLeft;
        uniform vec3 rayTopRight;
        uniform vec3 rayBottomLeft;
        uniform vec3 rayBottomRight;
        uniform vec3 horizon;
        uniform vec3 zenith;
        out vec4 finalColor;
        void main()
        {
            vec3 top = mix(rayTopLeft, rayTopRight, fragTexCoord.x);
            vec3 bottom = mix(rayBottomLeft, rayBottomRight, fragTexCoord.x);
            vec3 dir = normalize(mix(top, bottom, fragTexCoord.y));
            float t = clamp(dir.y, 0.0, 1.0);
            t = 1.0 - pow(1.0 - t, 2.2);
            finalColor = vec4(mix(horizon, zenith, t), 1.0);
        }
        """;

    // What a pass over a picture reads: the texel, its tint, and how far to grey it (0 to 1).
    const string PictureFragmentInputs = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float intensity;
        out vec4 finalColor;
        """;

    public const string DesaturateFragment = $$"""
        {{PictureFragmentInputs}}
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            // Opaque: what the scene left in alpha (see-through surfaces, the shadow mask) is not coverage.
            finalColor = vec4(mix(c.rgb, vec3(grey), clamp(intensity, 0.0, 1.0)), 1.0) * fragColor;
        }
        """;

    // The desaturation for what is drawn straight into the frame (the screen canvases): the texel and
    // its tint greyed together, its coverage kept.
    public const string GreyFragment = $$"""
        {{PictureFragmentInputs}}
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(mix(c.rgb, vec3(grey), clamp(intensity, 0.0, 1.0)), c.a);
        }
        """;

    // Edge smoothing for when the window has no multisampling (the well-known "FXAA" filter in its
    // smallest form): the four diagonal neighbours give the local edge direction, and the pixel becomes
    // the mean of two filtered taps along it (on flat areas the direction is nil and the taps fall on
    // the pixel itself). The wider four-tap blend and its range test are left out: on a renderer that
    // draws on the CPU they cost a good part of a millisecond a frame and change little to the eye.
    // The desaturate pass rides along, as the filter is the last thing drawn over the scene.
    public const string SmoothFragment = $$"""
        {{PictureFragmentInputs}}
        uniform vec2 texel;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            // The neighbourhood by whole texels: no filtering to pay for where none is needed.
            ivec2 last = textureSize(texture0, 0) - 1;
            ivec2 p = ivec2(uv / texel);
            vec3 nw = texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), last), 0).rgb;
            vec3 ne = texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), last), 0).rgb;
            vec3 sw = texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), last), 0).rgb;
            vec3 se = texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), last), 0).rgb;
            float lnw = luma(nw), lne = luma(ne), lsw = luma(sw), lse = luma(se);
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 c = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            finalColor = vec4(mix(c, vec3(luma(c)), clamp(intensity, 0.0, 1.0)), 1.0) * fragColor;
        }
        """;

    /// <summary>Builds a program; null (after one warning) when the driver refuses it.</summary>
    public static Shader? Load(string name, string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault() || !Raylib.IsShaderValid(shader))
        {
            Log.Warning($"The {name} shader did not build; drawing without it.");
            return null;
        }
        return shader;
    }

    public static unsafe void Set(Shader s, int loc, Vector3 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);
    }

    public static unsafe void Set(Shader s, int loc, Vector2 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec2);
    }

    public static unsafe void Set(Shader s, int loc, float v)
    {
        if (loc >= 0) Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Float);
    }
}
