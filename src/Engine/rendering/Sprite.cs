namespace Nightward.Engine.Rendering;

/// <summary>A picture, or part of one, drawn flat: on a widget or on the floor.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D texture)
    {
        this.name = name;
        this.texture = texture;
    }

    public string name { get; }
    public Texture2D texture { get; }

    public override string ToString() => name;
}
