/// <summary>The engine's surface shader with every part on (textured, emission, fog), as floor.c compiles it.</summary>
internal static class LitSource
{
    /// <summary>
    /// Light is wrapped past the edge: a normal facing uToLight gives (1 + 0.25) * 0.8 = 1, one at
    /// right angles still gets 0.2, and it reaches zero at a dot of -0.25. With uLit at 0 the mix
    /// leaves plain white light. Fog grows with clip-space w and leaves here unclamped.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
        uniform mat4 uMvp; uniform mat4 uNormal; uniform vec4 uUvTransform; uniform vec4 uColor;
        uniform vec3 uAmbient; uniform vec3 uToLight; uniform vec3 uLightColor; uniform float uLit; uniform vec3 uFog;
        out vec2 vUv; out vec4 vColor; out float vFog;
        void main() {
          vec3 n = normalize(mat3(uNormal) * vertexNormal);
          float wrapped = max((dot(n, uToLight) + 0.25) * 0.8, 0.0);
          vec3 light = mix(vec3(1.0), uAmbient + uLightColor * wrapped, uLit);
          vec4 c = uColor * vertexColor; vColor = vec4(c.rgb * light, c.a);
          vUv = vertexTexCoord * uUvTransform.xy + uUvTransform.zw;
          gl_Position = uMvp * vec4(vertexPosition, 1.0);
          vFog = (gl_Position.w - uFog.x) * uFog.y * uFog.z;
        }
        """;

    /// <summary>
    /// Emission is added after lighting but before fog, so fog covers it too. The clamp matters
    /// because a negative vFog would push mix beyond the lit colour; fog leaves alpha alone.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 vUv; uniform sampler2D uTexture; in vec4 vColor; in float vFog; uniform vec3 uFogColor; uniform vec3 uEmission;
        out vec4 finalColor;
        void main() {
          vec4 texel = texture(uTexture, vUv);
          vec3 rgb = texel.rgb * vColor.rgb + uEmission;
          rgb = mix(rgb, uFogColor, clamp(vFog, 0.0, 1.0));
          finalColor = vec4(rgb, texel.a * vColor.a);
        }
        """;
}
