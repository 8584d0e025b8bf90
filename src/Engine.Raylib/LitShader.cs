namespace Engine.Raylib;

/// <summary>Flat colour lit by one directional light and ambient, faded into linear fog.</summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec3 fogParams; // start, end, on
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float lambert = max(dot(n, -lightDirection), 0.0);
            vec3 color = colDiffuse.rgb * (ambientColor + lightColor * lambert);
            if (fogParams.z > 0.5)
            {
                float distance = length(fragPosition - viewPosition);
                float span = max(fogParams.y - fogParams.x, 0.0001);
                float visible = clamp((fogParams.y - distance) / span, 0.0, 1.0);
                color = mix(fogColor, color, visible);
            }
            finalColor = vec4(color, colDiffuse.a);
        }
        """;
}
