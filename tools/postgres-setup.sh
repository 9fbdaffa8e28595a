#!/usr/bin/env bash
# Installs PostgreSQL from the distribution's packages (when missing), starts it, and makes the role and the
# database the server uses. Safe to run again: what exists is kept, the role's password is set to the one given.
#   QUILLRUSH_PG_USER (quillrush)  QUILLRUSH_PG_PASSWORD (quillrush)  QUILLRUSH_PG_DATABASE (quillrush)
# Prints the connection string to pass as --postgres (or QUILLRUSH_POSTGRES).
set -euo pipefail

user=${QUILLRUSH_PG_USER:-quillrush}
password=${QUILLRUSH_PG_PASSWORD:-quillrush}
database=${QUILLRUSH_PG_DATABASE:-quillrush}

if ! command -v pg_lsclusters >/dev/null 2>&1; then
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq
  apt-get install -y -qq --no-install-recommends postgresql >/dev/null
fi

# The distribution's package makes one cluster; start every one that is down (no systemd in containers).
pg_lsclusters --no-header | while read -r version cluster _port status _rest; do
  if [ "$status" != "online" ]; then
    pg_ctlcluster "$version" "$cluster" start
  fi
done

as_postgres() { (cd / && runuser -u postgres -- "$@"); }
for _ in $(seq 1 30); do
  as_postgres psql -qAt -c 'SELECT 1' >/dev/null 2>&1 && break
  sleep 1
done

# Names and password go in as psql variables, quoted by psql itself (:'x' and :"x").
as_postgres psql -v ON_ERROR_STOP=1 -qAt -v user="$user" -v password="$password" <<'SQL'
SELECT format('CREATE ROLE %I LOGIN', :'user') WHERE NOT EXISTS (SELECT 1 FROM pg_roles WHERE rolname = :'user') \gexec
ALTER ROLE :"user" WITH LOGIN PASSWORD :'password';
SQL
as_postgres psql -v ON_ERROR_STOP=1 -qAt -v user="$user" -v database="$database" <<'SQL'
SELECT format('CREATE DATABASE %I OWNER %I', :'database', :'user') WHERE NOT EXISTS (SELECT 1 FROM pg_database WHERE datname = :'database') \gexec
SQL

echo "Host=127.0.0.1;Username=$user;Password=…;Database=$database  (password: QUILLRUSH_PG_PASSWORD, default quillrush)"
