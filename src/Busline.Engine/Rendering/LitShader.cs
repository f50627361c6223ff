/*
 * Holds the GLSL source of two shader stages as string constants that work as a pair. The vertex
 * stage passes world-space position and normal, scaled texture coordinates and colour to the
 * fragment stage, which does the lighting and fog per pixel. The stages link by name, so each
 * `out` of the first must keep the same name and type as the matching `in` of the second.
 */
namespace Busline.Engine.Rendering;

/// <summary>
/// The one shader every mesh is drawn with (GLSL 330): vertex colour × material colour × texture, lit by
/// a directional sun and a hemispheric ambient (sky above, ground bounce below), a little darkening at
/// grazing edges so flat-shaded shapes keep their outline, emission on top, then distance fog.
/// </summary>
internal static class LitShader
{
    /// <summary>
    /// Positions use w = 1 so translation applies; normals use w = 0 so it drops out. With
    /// uvTransform (2, 1, 0.5, 0), u = 0.25 becomes 1.0.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform; // xy scale, zw offset

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;

        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Interpolation shortens normals, hence the second normalize. sunDir points from the sun
    /// towards the scene and is used as given, so its length scales the sunlight. The shoulder
    /// leaves values up to 0.8 alone and keeps lit colour below about 1: 1.0 becomes 0.8 + 0.2 × (1
    /// − 1/e) ≈ 0.93. Emission comes after it and can exceed 1. Unlit surfaces still get emission
    /// and fog. With fogRange (100, 300), a distance of 200 gives half fog; alpha is unaffected.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 eyePos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 emission;
        uniform float unlit;
        uniform float rim;
        uniform float twoSided;

        out vec4 finalColor;

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 toEye = eyePos - fragPosition;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-4);
            vec3 n = normalize(fragNormal);
            if (twoSided > 0.5 && dot(n, v) < 0.0) n = -n;

            vec3 rgb = base.rgb;
            if (unlit < 0.5)
            {
                float sun = max(dot(n, -sunDir), 0.0);
                vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
                // Edge darkening on walls seen side-on; flat ground is spared so it does not dim with distance.
                float facing = 1.0 - clamp(dot(n, v), 0.0, 1.0);
                float edge = 1.0 - rim * facing * facing * facing * (1.0 - abs(n.y));
                rgb *= (ambient + sunColor * sun) * edge;
                // Soft shoulder instead of a hard clip, so sunlit white and yellow keep some shading.
                vec3 over = max(rgb - 0.8, 0.0);
                rgb = min(rgb, 0.8) + 0.2 * (1.0 - exp(-over / 0.2));
            }
            rgb += emission;

            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
            rgb = mix(rgb, fogColor, fog);
            finalColor = vec4(rgb, base.a);
        }
        """;
}
