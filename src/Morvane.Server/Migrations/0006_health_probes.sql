-- One row per server instance, written by its health check: a database that cannot take a
-- write is not healthy. Old rows of instances that went away cost nothing and may be deleted.
CREATE TABLE health_probes (
    instance    text PRIMARY KEY,
    checked_at  timestamptz NOT NULL
);
