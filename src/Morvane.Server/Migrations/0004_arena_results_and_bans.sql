-- Results played on an arena server, client uploads kept aside behind them, and banned devices.

-- An arena may post a result for a device that never registered here; such a row has no token
-- until the device registers its id.
ALTER TABLE devices
    ALTER COLUMN token_hash DROP NOT NULL,
    ADD COLUMN banned_at  timestamptz,
    ADD COLUMN ban_reason text;

-- A server-played result carries what the arena saw; a client's own upload never replaces it.
ALTER TABLE scores
    ADD COLUMN on_server boolean NOT NULL DEFAULT false,
    ADD COLUMN kills     integer CHECK (kills >= 0),
    ADD COLUMN place     integer CHECK (place BETWEEN 1 AND 50),
    ADD COLUMN seconds   integer CHECK (seconds BETWEEN 1 AND 86400);

-- A client's upload of a day that already holds a server-played result: acknowledged and kept
-- here for operators, counted in no ranking. The later one of a day replaces the earlier.
CREATE TABLE scores_aside (
    device_id   text NOT NULL REFERENCES devices (id),
    day         integer NOT NULL,
    name        text NOT NULL,
    packed      integer NOT NULL CHECK (packed >= 0),
    updated_at  timestamptz NOT NULL DEFAULT now(),
    PRIMARY KEY (device_id, day)
);
