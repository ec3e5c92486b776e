// Game logic tests live in folders named after the subsystems they cover.
