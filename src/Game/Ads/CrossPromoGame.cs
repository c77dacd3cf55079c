namespace Tenpin.Ads;

/// <summary>One of the publisher's other games as its in-house pictures show it: name, tag line, colours and emblem.</summary>
public sealed record CrossPromoGame(string BaseName, string Title, string TagLine, Color Top, Color Bottom, Color Accent, CrossPromoGame.EMBLEM Emblem)
{
    public enum EMBLEM { DARTBOARD, KART, GOLF_FLAG, CURLING_STONE, FOOTBALL }
}
