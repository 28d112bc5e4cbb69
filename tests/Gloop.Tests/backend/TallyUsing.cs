// The game's managers and helpers live in the utility namespace Tally.
global using Tally;
