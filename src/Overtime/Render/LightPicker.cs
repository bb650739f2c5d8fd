using System.Numerics;

namespace Overtime.Render;

/// <summary>Chooses which point lights reach the shader when there are more than the quality level allows.</summary>
public static class LightPicker
{
    /// <summary>
    /// Writes into <paramref name="chosen"/> the indices of up to chosen.Length lights, nearest to
    /// <paramref name="viewer"/> first, measured to the light's sphere of reach (a big light far away can beat a
    /// small one nearby). Lights with no range or no intensity are skipped. Returns how many were written.
    /// </summary>
    public static int PickNearest(ReadOnlySpan<PointLight> lights, Vector3 viewer, Span<int> chosen, Span<float> scratch)
    {
        int capacity = Math.Min(chosen.Length, scratch.Length);
        int count = 0;
        for (int i = 0; i < lights.Length; i++)
        {
            var light = lights[i];
            if (light.Range <= 0f || light.Intensity <= 0f)
            {
                continue;
            }

            float score = MathF.Max(0f, Vector3.Distance(light.Position, viewer) - light.Range);
            if (count == capacity && (capacity == 0 || score >= scratch[count - 1]))
            {
                continue;
            }

            // Insertion into the sorted prefix; the list is tiny.
            int at = count < capacity ? count++ : count - 1;
            while (at > 0 && scratch[at - 1] > score)
            {
                scratch[at] = scratch[at - 1];
                chosen[at] = chosen[at - 1];
                at--;
            }

            scratch[at] = score;
            chosen[at] = i;
        }

        return count;
    }
}
