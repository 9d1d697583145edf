using System.Numerics;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// The reward icon beside a sign-in button of the connect panel: it grows in when offered and
/// shrinks away (then hides) when taken back, on scaled time.
/// </summary>
public sealed class ConnectRewardIconVisual : Component
{
    /// <summary>Scale units per second.</summary>
    public float _likeIconScaleSpeed = 3f;

    /// <summary>The icon is growing or shrinking.</summary>
    public bool _isIconScale { get; private set; }

    /// <summary>The icon grows (true) or shrinks.</summary>
    public bool _isScaleUp { get; private set; }

    public void OpenIcon()
    {
        SetScale(0f);
        SceneObject.SetActive(true);
        _isScaleUp = true;
        _isIconScale = true;
    }

    public void CloseIcon()
    {
        _isScaleUp = false;
        _isIconScale = true;
    }

    protected override void Start()
    {
        if (!_isIconScale) SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!_isIconScale) return;
        var step = _likeIconScaleSpeed * Time.DeltaTime;
        var scale = Transform.LocalScale.X + (_isScaleUp ? step : -step);
        if (_isScaleUp && scale >= 1f)
        {
            scale = 1f;
            _isIconScale = false;
        }
        else if (!_isScaleUp && scale <= 0f)
        {
            scale = 0f;
            _isIconScale = false;
        }
        SetScale(scale);
        if (scale <= 0f && !_isIconScale) SceneObject.SetActive(false);
    }

    private void SetScale(float scale) => Transform.LocalScale = new Vector3(scale, scale, 1f);
}
