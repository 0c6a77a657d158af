using Tavra;

namespace Client.Effects;

/// <summary>A billboard: turns its object to look at the main camera the scene had at its first step.</summary>
public sealed class Efx_2DUVAnimation : Component
{
    public float _Delay = 0.1f;
    [NonSerialized] public Transform? _SelfTransForm;
    [NonSerialized] public Transform? _MainTransForm;

    protected override void Start()
    {
        _MainTransForm = Camera.Main?.Transform;
        _SelfTransForm = Transform;
    }

    protected override void OnFrame()
    {
        if (_MainTransForm is null || !_MainTransForm.IsAlive() || _SelfTransForm is null) return;
        _SelfTransForm.FaceToward(_MainTransForm.Position);
    }
}
