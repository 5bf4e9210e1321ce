namespace RazorRun.Bench.Rendering;

/// <summary>
/// The surface shader's fragment stage as the game drew with it when the drawing target was set, kept unchanged as
/// the reference draw's shader: the reference then costs the same however the game's own shader gets cheaper, and a
/// cheaper game shader shows in the ratio. The game's current shader is measured beside it.
/// </summary>
internal static class ReferenceShader
{
    public const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec3 fragSide;
        in vec4 fragColor;
        in vec3 fragTint;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec4 surface;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            vec3 albedo = fragColor.rgb * baseColor.rgb * fragTint;
            float alpha = fragColor.a * baseColor.a;
            if (surface.x < 0.5) { finalColor = vec4(albedo + emission, alpha); return; }
            // fragSide is zero but on ribbons, where it is the part of the round normal across the view.
            vec3 n = normalize(fragSide + fragNormal * sqrt(max(1.0 - dot(fragSide, fragSide), 0.0)));
            vec3 v = normalize(viewPos - fragPosition);
            vec3 l = -normalize(lightDir);
            float ndl = dot(n, l);
            float wrap = clamp(ndl * 0.6 + 0.4, 0.0, 1.0);
            float diffuse = wrap * wrap;
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 h = normalize(l + v);
            float highlight = pow(max(dot(n, h), 0.0), 40.0) * surface.y * smoothstep(0.0, 0.2, ndl);
            float rim = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 3.0) * surface.z;
            vec3 c = albedo * (ambient + lightColor * diffuse) + lightColor * highlight + mix(albedo, vec3(1.0), 0.5) * lightColor * rim * 0.6 + emission;
            // Scale an overbright colour down as a whole so it keeps its hue instead of clipping towards white.
            float peak = max(c.r, max(c.g, c.b));
            if (peak > 1.0) c /= peak;
            finalColor = vec4(c, alpha);
        }
        """;
}
