namespace Sortie.Game.CrossPromo;

/// <summary>The screens on which the campaign catalogue's switches allow the house advert.</summary>
public enum PromoScreen
{
    MainMenu,
    Selection,
    Pause,
    Success,
    Failure,
}
