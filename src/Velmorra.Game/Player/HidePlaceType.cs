/*
 * Tells whether a hiding place is a bed or a chest.
 */
namespace Velmorra.Game.Player;

public enum HidePlaceType
{
    bed = 0,
    chest = 1,
}
