-- Devices, their score documents and the rankings built from them.

-- A device is known by its own identifier; only a hash of its secret token is kept.
CREATE TABLE devices (
    id          text PRIMARY KEY,
    token_hash  bytea NOT NULL UNIQUE,
    created_at  timestamptz NOT NULL DEFAULT now()
);

-- One document per device and day; a later upload of the day replaces the earlier one.
CREATE TABLE scores (
    device_id   text NOT NULL REFERENCES devices (id),
    day         integer NOT NULL,
    name        text NOT NULL,
    packed      integer NOT NULL CHECK (packed >= 0),
    updated_at  timestamptz NOT NULL DEFAULT now(),
    PRIMARY KEY (device_id, day)
);
CREATE INDEX scores_day ON scores (day);

-- The ranking documents as the clients read them.
CREATE TABLE rankings (
    key         text PRIMARY KEY,
    document    jsonb NOT NULL,
    slot        bigint NOT NULL,
    first_day   integer,
    last_day    integer,
    built_at    timestamptz NOT NULL DEFAULT now()
);

-- One row per ranking and build interval: the proof that the interval's build happened once.
CREATE TABLE ranking_builds (
    key         text NOT NULL,
    slot        bigint NOT NULL,
    built_by    text NOT NULL,
    entries     integer NOT NULL,
    built_at    timestamptz NOT NULL DEFAULT now(),
    PRIMARY KEY (key, slot)
);

-- Analytics records, appended only.
CREATE TABLE analytics_events (
    id           bigserial PRIMARY KEY,
    device_id    text NOT NULL,
    received_at  timestamptz NOT NULL DEFAULT now(),
    client_time  text NOT NULL,
    event        text,
    params       jsonb,
    property     text,
    value        text
);
CREATE INDEX analytics_events_received ON analytics_events (received_at);
