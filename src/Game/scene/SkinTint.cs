using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Authoring.Art;
using Quillbrook.Data;

namespace Quillbrook.Authoring;

/// Keeps a board label in the text colour of the skin in use. Skins swap sprites by name, but a
/// label's colour is not a sprite: without this the day skin's dark text would sit on a dark board.
public sealed class SkinTint : Behaviour
{
    SkinType _applied = SkinType.unkown;
    Text? _text;

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void Update()
    {
        var skin = GameDataManager.Instance.UseSkinType;
        if (skin == _applied || _text == null) return;
        _applied = skin;
        _text.Color = SkinStyle.Of(skin).HudText.WithAlpha(_text.Color.a);
    }
}
