// The managers, calls and helpers of the backend, analytics and preference layers live in the utility
// namespace Tally; every file of the game sees them without a using line of its own.
global using Tally;
