using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Course;

/// <summary>
/// Standing crop on a field patch that the harvester cuts down to stubble. The field work retags a patch once it
/// has counted and gives it the stubble colour; this lowers the crop to <see cref="StubbleHeight"/> at the same
/// moment, so the cut rows read as cut from any distance, not only by their colour.
/// </summary>
public sealed class CutCrop : Component
{
    /// <summary>Height of what stays on the field after the cut, in metres.</summary>
    public float StubbleHeight = 0.2f;

    private string _standingTag = "";
    private MeshRenderer? _crop;
    private bool _cut;

    protected override void Start()
    {
        _standingTag = Object.Tag;
        _crop = GetComponent<MeshRenderer>();
        // A field holds hundreds of patches and the crop has nothing to do until its patch is retagged: it sleeps
        // until then rather than asking every frame. Woken in the frame of the retag, it cuts in the next update, as
        // it did when it asked.
        Object.TagChanged += WakeOnRetag;
        Enabled = false;
    }

    private void WakeOnRetag(SceneObject patch)
    {
        if (!_cut && !IsDestroyed && patch.Tag != _standingTag) Enabled = true;
    }

    protected override void Update()
    {
        if (Object.Tag == _standingTag) return;
        if (_crop != null)
        {
            var size = _crop.Size;
            // The crop stands on the ground: keep its foot where it was.
            var foot = _crop.Offset.Y - size.Y / 2f;
            _crop.Size = new Vector3(size.X, StubbleHeight, size.Z);
            _crop.Offset = new Vector3(_crop.Offset.X, foot + StubbleHeight / 2f, _crop.Offset.Z);
        }
        _cut = true;
        Enabled = false;
    }
}
