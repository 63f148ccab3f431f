-- The arena directory: every running arena as it registered and last reported, and the places
-- the matchmaker booked in it. "held" counts the bookings its reports do not show yet (tickets
-- not expired whose device is not among "playing"); it is changed only under the arena's row
-- lock, so players + held never passes capacity, however many servers book at once.
CREATE TABLE arenas (
    id             text PRIMARY KEY,
    address        text NOT NULL,
    capacity       integer NOT NULL CHECK (capacity BETWEEN 1 AND 50),
    version        integer NOT NULL,
    players        integer NOT NULL DEFAULT 0,
    playing        text[] NOT NULL DEFAULT '{}',
    held           integer NOT NULL DEFAULT 0,
    registered_at  timestamptz NOT NULL,
    reported_at    timestamptz NOT NULL
);

CREATE TABLE arena_bookings (
    ticket_id   bytea PRIMARY KEY,
    arena_id    text NOT NULL REFERENCES arenas (id) ON DELETE CASCADE,
    device_id   text NOT NULL,
    expires_at  timestamptz NOT NULL
);

CREATE INDEX arena_bookings_by_arena ON arena_bookings (arena_id, expires_at);
