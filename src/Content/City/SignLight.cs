using Ironyard.Game.Levels;
using Ironyard.Game.World;
using Ironyard.Kits.City;
using Ironyard.Kits.Minimap;

namespace Ironyard.Content.City;

/// <summary>A lit sign's brightness as an alpha, so interface tweens can pulse it.</summary>
public sealed class SignLight : Component, IAlphaTarget
{
    public Material? material;
    float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set
        {
            _alpha = Mathf.Clamp01(value);
            // Never fully dark: a lit board dims, it does not switch off.
            if (material is not null) material.color = Color.Lerp(new Color(0.45f, 0.45f, 0.45f), Color.white, _alpha);
        }
    }
}
