/*
 * Closes the generic presenter over CharacterModel so tests can add it as a component.
 */
using KickArena.Characters;

namespace KickArena.Tests.Characters;

internal sealed class TestPresenter : CharacterPresenter<CharacterModel>
{
}
