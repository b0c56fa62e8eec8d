/*
 * Gives runs an optional client_post_id and lets the database refuse a second run with the same id
 * from the same pilot. Down removes both the index and the column.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Stardrift.Server.Data.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class ClientPostId : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.AddColumn<Guid>(
                name: "client_post_id",
                table: "runs",
                type: "TEXT",
                nullable: true);

            // Two pilots may use the same id. Nulls count as distinct in a SQLite unique index, so
            // rows without an id never collide.
            migrationBuilder.CreateIndex(
                name: "ix_runs_client_post",
                table: "runs",
                columns: new[] { "pilot_id", "client_post_id" },
                unique: true);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // The index covers the column, so it goes first.
            migrationBuilder.DropIndex(
                name: "ix_runs_client_post",
                table: "runs");

            migrationBuilder.DropColumn(
                name: "client_post_id",
                table: "runs");
        }
    }
}
